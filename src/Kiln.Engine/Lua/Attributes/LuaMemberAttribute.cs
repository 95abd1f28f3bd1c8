namespace Kiln.Engine.Lua;

/// <summary>
/// Renames a visible member for scripts, or picks it on a class marked <see cref="LuaClassAttribute.MarkedOnly"/>.
/// The build fails when the generator cannot bind a visible member, marked or not.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor)]
public sealed class LuaMemberAttribute : Attribute
{
    public LuaMemberAttribute(string? name = null)
    {
        Name = name;
    }

    public string? Name { get; }

    /// <summary>Whether scripts may still reach the member on a destroyed engine object (other members refuse it).</summary>
    public bool AllowDestroyed { get; set; }
}
