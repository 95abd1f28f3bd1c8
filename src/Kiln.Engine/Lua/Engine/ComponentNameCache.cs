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
    public static Type Resolve(nint L, int index, string operation) => Find(L, index, operation).Type;

    /// <summary>The first component on <paramref name="go"/> of the type named at <paramref name="index"/>, or none.</summary>
    public static Component? FirstOn(GameObject go, nint L, int index, string operation)
    {
        var entry = Find(L, index, operation);
        var list = go.components;
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (entry.Sealed ? component.GetType() == entry.Type : entry.Type.IsInstanceOfType(component))
            {
                return component;
            }
        }
        return null;
    }

    private static Entry Find(nint L, int index, string operation)
    {
        nuint length = 0;
        byte* bytes = LuaNative.lua_type(L, index) == LuaNative.TypeString ? LuaNative.lua_tolstring(L, index, &length) : null;
        if (bytes == null)
        {
            var text = LuaMarshal.ToString(L, index)
                ?? throw new LuaArgumentException($"argument {index - 1} must name a component type, not nil");
            var named = ComponentRegistry.Resolve(text, operation);
            return new Entry(0, [], named, named.IsSealed);
        }
        var name = new ReadOnlySpan<byte>(bytes, (int)length);
        var slot = (int)(((nuint)bytes >> 4) ^ ((nuint)bytes >> 12)) & (Slots - 1);
        var entry = Entries[slot];
        if (entry is not null && entry.Address == (nint)bytes && name.SequenceEqual(entry.Name))
        {
            return entry;
        }
        var type = ComponentRegistry.Resolve(Encoding.UTF8.GetString(name), operation);
        entry = new Entry((nint)bytes, name.ToArray(), type, type.IsSealed);
        Entries[slot] = entry;
        return entry;
    }

    // Immutable, so that a slot replaced by another thread is read whole.
    private sealed record Entry(nint Address, byte[] Name, Type Type, bool Sealed);
}
