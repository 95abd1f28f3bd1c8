using System.Text;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Lua;

/// <summary>
/// Component type names as scripts pass them, resolved through <see cref="ComponentRegistry"/> once per Lua string:
/// short Lua strings are interned, so a slot keyed by the string's address finds the type again without making a C#
/// string. A slot also keeps the name's bytes, because a freed string's address may be reused for another text.
/// </summary>
internal static unsafe class ComponentNameCache
{
    private const int Slots = 256;
    private static readonly Entry?[] Entries = new Entry?[Slots];

    /// <summary>The type named by the string at <paramref name="index"/>; an unknown name fails <paramref name="operation"/>.</summary>
    public static Type Resolve(nint L, int index, string operation)
    {
        if (LuaNative.lua_type(L, index) != LuaNative.TypeString)
        {
            var text = LuaMarshal.ToString(L, index)
                ?? throw new LuaArgumentException($"argument {index - 1} must name a component type, not nil");
            return ComponentRegistry.Resolve(text, operation);
        }
        nuint length;
        byte* bytes = LuaNative.lua_tolstring(L, index, &length);
        var name = new ReadOnlySpan<byte>(bytes, (int)length);
        var slot = (int)(((nuint)bytes >> 4) ^ ((nuint)bytes >> 12)) & (Slots - 1);
        var entry = Entries[slot];
        if (entry is not null && entry.Address == (nint)bytes && name.SequenceEqual(entry.Name))
        {
            return entry.Type;
        }
        var type = ComponentRegistry.Resolve(Encoding.UTF8.GetString(name), operation);
        Entries[slot] = new Entry((nint)bytes, name.ToArray(), type);
        return type;
    }

    // Immutable, so that a slot replaced by another thread is read whole.
    private sealed record Entry(nint Address, byte[] Name, Type Type);
}
