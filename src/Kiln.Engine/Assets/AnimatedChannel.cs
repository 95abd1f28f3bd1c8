namespace Kiln.Engine.Assets;

/// <summary>The kind of value a curve of a clip drives.</summary>
public enum AnimatedChannel
{
    LocalPosition,
    LocalEulerAngles,
    LocalRotation,
    LocalScale,

    /// <summary>The object's own active flag: a value above 0.5 is active.</summary>
    Active,

    /// <summary>A public float property of a component named in the component registry.</summary>
    ComponentFloat,
}
