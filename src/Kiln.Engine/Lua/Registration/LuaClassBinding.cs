namespace Kiln.Engine.Lua;

/// <summary>A registered type, written by the source generator.</summary>
public sealed class LuaClassBinding
{
    /// <summary>The full script name, reached as nested tables ("Kiln.Load.LoadManager").</summary>
    public required string Name { get; init; }

    public required Type Type { get; init; }

    public required LuaClassKind Kind { get; init; }

    /// <summary>The type's base types, nearest first; members of the registered ones are inherited.</summary>
    public Type[] Bases { get; init; } = [];

    private LuaMemberBinding[] members = [];

    public LuaMemberBinding[] Members { get => members; init => members = value; }

    /// <summary>The constructor called through the class table's __call; zero when scripts cannot create it.</summary>
    public nint Constructor { get; init; }

    /// <summary>The userdata kind of a value type (<see cref="LuaValueType{T}.Id"/>).</summary>
    public int ValueKind { get; init; }

    /// <summary>Pushes a boxed value of a value type.</summary>
    public Action<nint, object>? PushBoxed { get; init; }

    /// <summary>Reads a value type's userdata at a stack index as a boxed copy.</summary>
    public Func<nint, int, object>? ReadBoxed { get; init; }

    public bool IsCreatable => Constructor != 0;

    /// <summary>Adds members written by hand beside the generated ones; done once, before any server registers the class.</summary>
    internal void AddMembers(LuaMemberBinding[] extra) => members = [.. members, .. extra];
}
