using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.UI;

/// <summary>Draws a texture (any, not only a sprite's) over its rectangle, showing the part of it in <see cref="uvRect"/>.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? textureValue;
    private Rect uv = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        get => textureValue;
        set
        {
            if (!ReferenceEquals(textureValue, value))
            {
                textureValue = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The texture rectangle shown, in texture coordinates.</summary>
    public Rect uvRect
    {
        get => uv;
        set => SetVertexField(ref uv, value);
    }

    public override Texture mainTexture => textureValue ?? (customMaterial?.mainTexture ?? Texture2D.whiteTexture);

    /// <summary>Sizes the rectangle to the texture's pixel size times the part shown.</summary>
    public void SetNativeSize()
    {
        if (textureValue is null)
        {
            return;
        }
        var rect = rectTransform;
        rect.anchorMax = rect.anchorMin;
        rect.sizeDelta = new Vector2(textureValue.width * uv.width, textureValue.height * uv.height);
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        var r = GetPixelAdjustedRect();
        ImageMesh.AddQuad(vertexHelper, r.xMin, r.yMin, r.xMax, r.yMax, new Vector4(uv.xMin, uv.yMin, uv.xMax, uv.yMax), color);
    }
}
