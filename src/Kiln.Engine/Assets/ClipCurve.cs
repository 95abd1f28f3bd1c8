namespace Kiln.Engine.Assets;

/// <summary>
/// One curve of an <see cref="AnimationClip"/>: the object it drives by its path from the animated object ("" for
/// the object itself, child names joined by "/"), the property and the curve. Properties are written
/// "localPosition.x", "localEulerAngles.y", "localRotation.w", "localScale.z", "active", or
/// "&lt;registered component name&gt;.&lt;float property&gt;".
/// </summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, string propertyName, AnimationCurve curve)
    {
        this.path = path;
        this.propertyName = propertyName;
        this.curve = curve;
        (channel, axis, componentName, memberName) = Parse(propertyName);
    }

    public string path { get; }

    public string propertyName { get; }

    public AnimationCurve curve { get; internal set; }

    public AnimatedChannel channel { get; }

    /// <summary>0 to 3 for x, y, z, w of a vector channel; 0 otherwise.</summary>
    public int axis { get; }

    /// <summary>The registered component name of a component channel; empty otherwise.</summary>
    public string componentName { get; }

    /// <summary>The property of a component channel; empty otherwise.</summary>
    public string memberName { get; }

    private static (AnimatedChannel, int, string, string) Parse(string property)
    {
        if (property == "active")
        {
            return (AnimatedChannel.Active, 0, string.Empty, string.Empty);
        }
        var dot = property.LastIndexOf('.');
        if (dot <= 0 || dot == property.Length - 1)
        {
            throw new ArgumentException($"Failed to add curve '{property}': a property is 'active' or '<owner>.<member>'.", nameof(property));
        }
        var owner = property[..dot];
        var member = property[(dot + 1)..];
        AnimatedChannel? vector = owner switch
        {
            "localPosition" => AnimatedChannel.LocalPosition,
            "localEulerAngles" => AnimatedChannel.LocalEulerAngles,
            "localRotation" => AnimatedChannel.LocalRotation,
            "localScale" => AnimatedChannel.LocalScale,
            _ => null,
        };
        if (vector is not { } kind)
        {
            return (AnimatedChannel.ComponentFloat, 0, owner, member);
        }
        var axis = member switch
        {
            "x" => 0,
            "y" => 1,
            "z" => 2,
            "w" when kind == AnimatedChannel.LocalRotation => 3,
            _ => throw new ArgumentException($"Failed to add curve '{property}': {owner} has no axis '{member}'.", nameof(property)),
        };
        return (kind, axis, string.Empty, string.Empty);
    }
}
