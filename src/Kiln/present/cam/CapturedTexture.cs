using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Cam;

/// <summary>Owns the render target a capture made for a raw image; releases it when the image goes or takes another texture.</summary>
public class CapturedTexture : ScriptBehaviour
{
    private RawImage? image;
    private RenderTexture? made;

    public RenderTexture? Texture => made;

    internal void Own(RawImage rawImage, RenderTexture texture)
    {
        // A capture that replaces an earlier one in the same frame lets the earlier target go at once.
        if (made is not null && !ReferenceEquals(made, texture))
            EngineObject.DestroyImmediate(made);
        image = rawImage;
        made = texture;
    }

    protected override void LateUpdate()
    {
        if (made is not null && (image is null || image.IsDestroyed || !ReferenceEquals(image.texture, made)))
            EngineObject.Destroy(this);
    }

    protected override void OnDestroy()
    {
        if (made is not null)
            EngineObject.DestroyImmediate(made);
        made = null;
        image = null;
    }
}
