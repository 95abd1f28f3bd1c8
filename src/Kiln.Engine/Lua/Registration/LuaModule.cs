namespace Kiln.Engine.Lua;

/// <summary>The registered types of one assembly, written by the source generator as <c>LuaBindings.Module</c>.</summary>
public sealed class LuaModule
{
    public LuaModule(string name, LuaClassBinding[] classes)
    {
        Name = name;
        Classes = classes;
    }

    public string Name { get; }

    public IReadOnlyList<LuaClassBinding> Classes { get; }
}
