namespace Kiln.Engine.Lua;

/// <summary>
/// Renames a visible member for scripts, or insists that it is visible: the build fails when the generator
/// cannot bind a member marked this way (an unmarked member it cannot bind is left out).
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
