/*
 * Turns a sprite and its display options into the vertices of a UI element. The setters store a
 * value and mark what has to be rebuilt; OnPopulateMesh later reads the fields, works out the
 * texture and border rectangles and hands them to ImageMesh, which emits the geometry. Mesh,
 * texture and preferred size all go by activeSprite, the override if one is set and otherwise the
 * plain sprite, so they agree with each other. Lengths in sprite pixels are divided by
 * pixelsPerUnit to get canvas units, and those of borders and tiles by the multiplier as well.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// Draws a sprite in its rectangle: simple, sliced (nine slices by the sprite's border), tiled, or filled
/// (horizontally, vertically or radially from an origin, by an amount). Without a sprite it is a plain coloured
/// rectangle. <see cref="overrideSprite"/> replaces the sprite while set; <see cref="Graphic.material"/> replaces
/// the default material.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement, ISpriteDisplay
{
    private Sprite? spriteValue;
    private Sprite? overrideValue;
    private ImageType typeValue;
    private bool preserve;
    private bool fillCenterValue = true;
    private FillMethod method = FillMethod.Radial360;
    private float amount = 1f;
    private bool clockwise = true;
    private int origin;
    private float multiplier = 1f;

    public Sprite? sprite
    {
        get => spriteValue;
        set
        {
            if (!ReferenceEquals(spriteValue, value))
            {
                spriteValue = value;
                // The sprite decides the texture and the preferred size as well as the vertices,
                // so more than the mesh is marked.
                SetAllDirty();
            }
        }
    }

    /// <summary>
    /// Reads back the sprite in use: without an override the getter gives the plain sprite, not
    /// null. The setter compares with the stored override instead, and setting null brings the
    /// plain sprite back.
    /// </summary>
    [NotInDocument]
    public Sprite? overrideSprite
    {
        get => activeSprite;
        set
        {
            if (!ReferenceEquals(overrideValue, value))
            {
                overrideValue = value;
                SetAllDirty();
            }
        }
    }

    public ImageType type
    {
        get => typeValue;
        set => SetVertexField(ref typeValue, value);
    }

    /// <summary>Keeps the sprite's aspect in simple and filled images, centred on the pivot.</summary>
    public bool preserveAspect
    {
        get => preserve;
        set => SetVertexField(ref preserve, value);
    }

    public bool fillCenter
    {
        get => fillCenterValue;
        set => SetVertexField(ref fillCenterValue, value);
    }

    public FillMethod fillMethod
    {
        get => method;
        set
        {
            if (method != value)
            {
                method = value;
                // The same number names a different edge or corner under each method, so the
                // origin returns to 0. Set fillMethod before fillOrigin, or the chosen origin is
                // lost.
                origin = 0;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>0 to 1.</summary>
    public float fillAmount
    {
        get => amount;
        set => SetVertexField(ref amount, Mathf.Clamp01(value));
    }

    public bool fillClockwise
    {
        get => clockwise;
        set => SetVertexField(ref clockwise, value);
    }

    /// <summary>An <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> by the fill method.</summary>
    public int fillOrigin
    {
        get => origin;
        // Stored as given: radial fills use only the lowest two bits, and linear fills treat a
        // value other than Right or Top as the opposite edge.
        set => SetVertexField(ref origin, value);
    }

    /// <summary>Scales the borders and tiles of sliced and tiled images.</summary>
    public float pixelsPerUnitMultiplier
    {
        get => multiplier;
        // Borders and tiles are divided by this, so 2 halves them; the floor of 0.01 keeps the
        // divisor above zero.
        set => SetVertexField(ref multiplier, MathF.Max(0.01f, value));
    }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // A sprite with 200 pixels per unit on a canvas with a reference of 100 gives 2, so 64
            // sprite pixels cover 32 units. Either number falls back to 100 when its canvas or
            // sprite is missing.
            var reference = canvas?.referencePixelsPerUnit ?? 100f;
            return (activeSprite?.pixelsPerUnit ?? 100f) / reference;
        }
    }

    public bool hasBorder => activeSprite is { } s && s.border != Vector4.Zero;

    public override Texture mainTexture => activeSprite?.texture ?? (customMaterial?.mainTexture ?? Texture2D.whiteTexture);

    public virtual float minWidth => 0f;

    /// <summary>
    /// Sliced and tiled images can stretch or repeat their middle, so they ask only for the left
    /// and right borders; the other types ask for the full sprite width.
    /// </summary>
    public virtual float preferredWidth => activeSprite is { } s
        ? typeValue is ImageType.Sliced or ImageType.Tiled ? (s.border.X + s.border.Z) / pixelsPerUnit / multiplier : s.rect.width / pixelsPerUnit
        : 0f;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight => activeSprite is { } s
        ? typeValue is ImageType.Sliced or ImageType.Tiled ? (s.border.Y + s.border.W) / pixelsPerUnit / multiplier : s.rect.height / pixelsPerUnit
        : 0f;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    private Sprite? activeSprite => overrideValue ?? spriteValue;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is not { } s)
        {
            return;
        }
        var rect = rectTransform;
        // With both anchors at one point the size no longer depends on the parent, so sizeDelta is
        // the size itself.
        rect.anchorMax = rect.anchorMin;
        rect.sizeDelta = new Vector2(s.rect.width, s.rect.height) / pixelsPerUnit;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        var s = activeSprite;
        if (s is null)
        {
            base.OnPopulateMesh(vertexHelper);
            return;
        }
        var c = (Color32)color;
        var outer = OuterUv(s);
        var r = GetPixelAdjustedRect();
        switch (typeValue)
        {
            // A sliced image without a border fails this test and reaches the default case, where
            // it becomes one quad and follows preserveAspect.
            case ImageType.Sliced when hasBorder:
                ImageMesh.AddSliced(vertexHelper, r, outer, InnerUv(s), BorderInUnits(s), fillCenterValue, c);
                break;
            case ImageType.Tiled:
                var ppu = pixelsPerUnit * multiplier;
                // One tile is the sprite without its borders: 64 pixels less 8 on each side gives
                // 48 units at a ppu of 1. AddTiled copes with a result of zero or less.
                var tile = new Vector2(s.rect.width - s.border.X - s.border.Z, s.rect.height - s.border.Y - s.border.W) / ppu;
                ImageMesh.AddTiled(vertexHelper, r, outer, InnerUv(s), BorderInUnits(s), tile, fillCenterValue, c);
                break;
            case ImageType.Filled:
                AddFilled(vertexHelper, AspectRect(r, s), outer, c);
                break;
            default:
                var fitted = AspectRect(r, s);
                ImageMesh.AddQuad(vertexHelper, fitted.xMin, fitted.yMin, fitted.xMax, fitted.yMax, outer, c);
                break;
        }
    }

    /// <summary>The sprite's texture rectangle as (u0, v0, u1, v1).</summary>
    private static Vector4 OuterUv(Sprite s)
    {
        var w = (float)s.texture.width;
        var h = (float)s.texture.height;
        var rect = s.rect;
        // A 64 by 64 sprite at (128, 0) in a 256 by 256 texture gives (0.5, 0, 0.75, 0.25).
        return new Vector4(rect.x / w, rect.y / h, (rect.x + rect.width) / w, (rect.y + rect.height) / h);
    }

    /// <summary>The texture rectangle inside the border.</summary>
    private static Vector4 InnerUv(Sprite s)
    {
        var w = (float)s.texture.width;
        var h = (float)s.texture.height;
        var rect = s.rect;
        var b = s.border;
        // W is the bottom border and Y the top one, while v grows upwards: W raises v0 and Y
        // lowers v1.
        return new Vector4((rect.x + b.X) / w, (rect.y + b.W) / h, (rect.x + rect.width - b.Z) / w, (rect.y + rect.height - b.Y) / h);
    }

    // The sprite border (left, top, right, bottom in pixels) as (left, bottom, right, top) in canvas units.
    private Vector4 BorderInUnits(Sprite s)
    {
        var ppu = pixelsPerUnit * multiplier;
        var b = s.border;
        return new Vector4(b.X, b.W, b.Z, b.Y) / ppu;
    }

    private Rect AspectRect(Rect r, Sprite s)
    {
        // Both ratios divide by a height, so an empty rectangle or sprite leaves the rectangle
        // unchanged.
        if (!preserve || s.rect.height <= 0f || r.width <= 0f || r.height <= 0f)
        {
            return r;
        }
        var spriteRatio = s.rect.width / s.rect.height;
        var rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        // The wider sprite keeps the full width and loses height. A 2:1 sprite in a 100 by 100
        // rectangle becomes 50 high, and a pivot Y of 0.5 puts half of the spare 50 units below
        // it.
        if (spriteRatio > rectRatio)
        {
            var height = r.width / spriteRatio;
            return new Rect(r.x, r.y + ((r.height - height) * pivot.Y), r.width, height);
        }
        var width = r.height * spriteRatio;
        return new Rect(r.x + ((r.width - width) * pivot.X), r.y, width, r.height);
    }

    private void AddFilled(VertexHelper vertexHelper, Rect r, Vector4 uv, Color32 c)
    {
        if (amount <= 0f)
        {
            return;
        }
        switch (method)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                ImageMesh.AddLinearFill(vertexHelper, r, uv, method == FillMethod.Horizontal, origin, amount, c);
                break;
            default:
                var (pivot, start, range) = ImageMesh.RadialSetup(method, origin, clockwise);
                ImageMesh.AddRadialFill(vertexHelper, r, uv, pivot, start, range, amount, clockwise, c);
                break;
        }
    }
}
