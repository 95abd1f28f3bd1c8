/*
 * Pairs an on/off switch with separate colour and alpha factors; the presets other than Opaque go
 * through Of, which turns blending on and uses one factor pair for both.
 */
namespace Kiln.Engine.Rendering;

/// <summary>Colour blending of a pass; the alpha factors default to the colour factors.</summary>
public readonly record struct BlendState(bool Enabled, BlendFactor Source, BlendFactor Destination, BlendFactor SourceAlpha, BlendFactor DestinationAlpha)
{
    public static BlendState Opaque => new(false, BlendFactor.One, BlendFactor.Zero, BlendFactor.One, BlendFactor.Zero);
    /// <summary>
    /// At source alpha 0.25 the result is 0.25 source plus 0.75 destination.
    /// </summary>
    public static BlendState Alpha => Of(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha);
    public static BlendState Premultiplied => Of(BlendFactor.One, BlendFactor.OneMinusSrcAlpha);
    public static BlendState Additive => Of(BlendFactor.SrcAlpha, BlendFactor.One);
    public static BlendState Multiply => Of(BlendFactor.DstColor, BlendFactor.Zero);

    public static BlendState Of(BlendFactor source, BlendFactor destination) => new(true, source, destination, source, destination);
}
