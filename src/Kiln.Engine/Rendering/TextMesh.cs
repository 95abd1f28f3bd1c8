using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln.Engine.Rendering;

/// <summary>
/// A text drawn in the world: the string laid out by the engine's <see cref="TextGenerator"/> around the object's
/// origin at its <see cref="anchor"/>, one quad per glyph from the font's atlas, <see cref="characterSize"/> tenths
/// of a unit per font pixel. <see cref="textBounds"/> is the box of the rendered glyphs in the object's space.
/// </summary>
public sealed class TextMesh : Renderer
{
    private static Material? defaultMaterial;
    private readonly TextGenerator generator = new();
    private string content = string.Empty;
    private Font? fontValue;
    private int fontSizeValue;
    private float characterSizeValue = 1f;
    private TextAnchor anchorValue = TextAnchor.UpperLeft;
    private float lineSpacingValue = 1f;
    private bool richTextValue = true;
    private bool tracking;

    public TextMesh()
    {
        sharedMaterial = DefaultMaterial;
    }

    /// <summary>The material text meshes start with ("UI/Default", textured by the font atlas).</summary>
    public static Material DefaultMaterial =>
        defaultMaterial is { IsDestroyed: false } material
            ? material
            : defaultMaterial = new Material(Shader.Find(BuiltinShaders.UIDefault)!) { name = "Default-Text" };

    /// <summary>Changes whenever the rendered glyphs may change: the text, the font or its atlas, or a setting that places them.</summary>
    [LuaHidden]
    public int version { get; private set; }

    public string text
    {
        get => content;
        set
        {
            content = value ?? string.Empty;
            version++;
        }
    }

    public Font? font
    {
        get => fontValue;
        set
        {
            Untrack();
            fontValue = value;
            version++;
            Track();
        }
    }

    /// <summary>Pixel size of the glyphs; 0 takes the font's own size.</summary>
    public int fontSize
    {
        get => fontSizeValue;
        set
        {
            fontSizeValue = value;
            version++;
        }
    }

    /// <summary>World units per ten font pixels.</summary>
    public float characterSize
    {
        get => characterSizeValue;
        set
        {
            characterSizeValue = value;
            version++;
        }
    }

    public Color color { get; set; } = Color.white;

    public TextAnchor anchor
    {
        get => anchorValue;
        set
        {
            anchorValue = value;
            version++;
        }
    }

    public float lineSpacing
    {
        get => lineSpacingValue;
        set
        {
            lineSpacingValue = value;
            version++;
        }
    }

    public bool richText
    {
        get => richTextValue;
        set
        {
            richTextValue = value;
            version++;
        }
    }

    /// <summary>The box of the rendered glyphs in the object's space; empty without a font or text.</summary>
    public Bounds textBounds
    {
        get
        {
            if (!Generate())
            {
                return new Bounds(Vector3.Zero, Vector3.Zero);
            }
            var r = generator.rectExtents;
            var scale = unitsPerPixel;
            return new Bounds(new Vector3(r.center.X * scale, r.center.Y * scale, 0f), new Vector3(r.width * scale, r.height * scale, 0f));
        }
    }

    /// <summary>The upper-left corner of <see cref="textBounds"/>, in world space.</summary>
    public Vector3 topLeft => transform.TransformPoint(new Vector3(textBounds.min.X, textBounds.max.Y, 0f));

    /// <summary>The lower-right corner of <see cref="textBounds"/>, in world space.</summary>
    public Vector3 bottomRight => transform.TransformPoint(new Vector3(textBounds.max.X, textBounds.min.Y, 0f));

    private float unitsPerPixel => characterSize * 0.1f;

    private int pixelSize => fontSize > 0 ? fontSize : fontValue?.fontSize is > 0 and var size ? size : Font.DefaultSize;

    internal override int drawItemCount => Generate() && generator.vertexCount > 4 ? 1 : 0;

    internal override bool suppliesTexture => true;

    internal override Texture? DrawTexture(int item) => fontValue?.GetTexture(pixelSize);

    internal override Bounds ComputeBounds()
    {
        var local = textBounds;
        return TransformBounds(local.center, local.size, transform.localToWorldMatrix);
    }

    internal override (int vertices, int indices) GeometrySize(int item)
    {
        var quads = (generator.vertexCount / 4) - 1;
        return (quads * 4, quads * 6);
    }

    internal override void WriteGeometry(int item, Span<MeshVertex> vertices, Span<int> indices, int baseVertex)
    {
        var matrix = transform.localToWorldMatrix;
        var scale = unitsPerPixel;
        var verts = generator.verts;
        var quads = (verts.Count / 4) - 1;
        var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, matrix));
        for (var q = 0; q < quads; q++)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var source = verts[(q * 4) + corner];
                ref var v = ref vertices[(q * 4) + corner];
                v.Position = Vector3.Transform(source.position * scale, matrix);
                v.Normal = normal;
                v.Color = (Color)source.color;
                v.Uv0 = source.uv0;
            }
            // Corners come top-left, top-right, bottom-right, bottom-left.
            var b = baseVertex + (q * 4);
            var n = q * 6;
            indices[n] = b;
            indices[n + 1] = b + 1;
            indices[n + 2] = b + 2;
            indices[n + 3] = b + 2;
            indices[n + 4] = b + 3;
            indices[n + 5] = b;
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

    private bool Generate()
    {
        if (fontValue is not { IsDestroyed: false })
        {
            return false;
        }
        var settings = new TextGenerationSettings
        {
            Font = fontValue,
            Color = color,
            FontSize = pixelSize,
            LineSpacing = lineSpacing,
            RichText = richText,
            TextAnchor = anchor,
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
            GenerationExtents = Vector2.Zero,
            Pivot = new Vector2(0.5f, 0.5f),
        };
        return generator.Populate(content, settings);
    }

    private void Track()
    {
        if (!tracking && fontValue is not null && isActiveAndEnabled)
        {
            Font.textureRebuilt += OnFontRebuilt;
            tracking = true;
        }
    }

    private void Untrack()
    {
        if (tracking)
        {
            Font.textureRebuilt -= OnFontRebuilt;
            tracking = false;
        }
    }

    private void OnFontRebuilt(Font rebuilt)
    {
        if (ReferenceEquals(rebuilt, fontValue))
        {
            generator.Invalidate();
            version++;
        }
    }
}
