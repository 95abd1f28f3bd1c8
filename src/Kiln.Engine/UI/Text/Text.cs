using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.UI;

/// <summary>
/// A UI text: a string laid out by a <see cref="TextGenerator"/> in the rectangle with the font, size, line
/// spacing, alignment and wrap modes given here. Its mesh has one quad per character, as the generator makes them
/// (four vertices, top-left, top-right, bottom-right, bottom-left), scaled from generator pixels to units by
/// <see cref="pixelsPerUnit"/>.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private static readonly UIVertex[] Quad = new UIVertex[4];
    private Font? fontValue;
    private string textValue = string.Empty;
    private int size = 14;
    private float spacing = 1f;
    private bool rich = true;
    private TextAnchor anchor = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode vertical = VerticalWrapMode.Truncate;
    private Font? trackedFont;
    private TextGenerator? generator;
    private TextGenerator? layoutGenerator;

    public Font? font
    {
        get => fontValue;
        set
        {
            if (ReferenceEquals(fontValue, value))
            {
                return;
            }
            Untrack();
            fontValue = value;
            Track();
            SetAllDirty();
        }
    }

    public virtual string text
    {
        get => textValue;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(textValue, value, StringComparison.Ordinal))
            {
                textValue = value;
                SetVerticesDirty();
                SetLayoutDirty();
            }
        }
    }

    public int fontSize
    {
        get => size;
        set => Set(ref size, Math.Max(1, value));
    }

    public float lineSpacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    public bool supportRichText
    {
        get => rich;
        set => Set(ref rich, value);
    }

    public TextAnchor alignment
    {
        get => anchor;
        set => Set(ref anchor, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontal;
        set => Set(ref horizontal, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => vertical;
        set => Set(ref vertical, value);
    }

    /// <summary>Generator pixels per unit of the rectangle: the canvas's scale, so that text stays sharp on scaled canvases.</summary>
    public float pixelsPerUnit => canvas?.scaleFactor ?? 1f;

    /// <summary>The generator of the mesh; its vertices, lines and characters are those of the last rebuild.</summary>
    public TextGenerator cachedTextGenerator => generator ??= new TextGenerator();

    /// <summary>A second generator for measuring preferred sizes.</summary>
    public TextGenerator cachedTextGeneratorForLayout => layoutGenerator ??= new TextGenerator();

    /// <summary>The font's atlas at the size the text is drawn.</summary>
    public override Texture mainTexture =>
        fontValue is { IsDestroyed: false } f ? f.GetTexture(Math.Max(1, (int)MathF.Round(size * pixelsPerUnit))) : Texture2D.whiteTexture;

    public virtual float minWidth => 0f;

    public virtual float preferredWidth =>
        cachedTextGeneratorForLayout.GetPreferredWidth(textValue, GetGenerationSettings(Vector2.Zero)) / pixelsPerUnit;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight
    {
        get
        {
            var settings = GetGenerationSettings(new Vector2(rectTransform.rect.width, 0f));
            return cachedTextGeneratorForLayout.GetPreferredHeight(textValue, settings) / pixelsPerUnit;
        }
    }

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    /// <summary>The settings for laying out in a rectangle of <paramref name="extents"/> units.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents)
    {
        var scale = pixelsPerUnit;
        return new TextGenerationSettings
        {
            Font = fontValue,
            Color = color,
            FontSize = size,
            LineSpacing = spacing,
            RichText = rich,
            ScaleFactor = scale,
            TextAnchor = anchor,
            HorizontalOverflow = horizontal,
            VerticalOverflow = vertical,
            GenerationExtents = extents * scale,
            Pivot = rectTransform.pivot,
        };
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    internal void FontTextureChanged()
    {
        generator?.Invalidate();
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        if (fontValue is null || fontValue.IsDestroyed)
        {
            return;
        }
        var generated = cachedTextGenerator;
        generated.Populate(textValue, GetGenerationSettings(rectTransform.rect.size));
        var unitsPerPixel = 1f / pixelsPerUnit;
        var verts = generated.verts;
        var characterVertices = verts.Count - 4;
        for (var i = 0; i < characterVertices; i += 4)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var vertex = verts[i + corner];
                vertex.position *= unitsPerPixel;
                Quad[corner] = vertex;
            }
            vertexHelper.AddUIVertexQuad(Quad);
        }
    }

    protected override void OnEnable()
    {
        Track();
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Untrack();
        base.OnDisable();
    }

    private void Track()
    {
        if (fontValue is not null && isActiveAndEnabled)
        {
            FontUpdateTracker.Track(this, fontValue);
            trackedFont = fontValue;
        }
    }

    private void Untrack()
    {
        if (trackedFont is not null)
        {
            FontUpdateTracker.Untrack(this, trackedFont);
            trackedFont = null;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (SetVertexField(ref field, value))
        {
            SetLayoutDirty();
        }
    }
}
