using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Rendering;

namespace GameMaker;

/// <summary>The minimap picture: a sprite lying flat at height 100, its scale and its offset on the ground plane.</summary>
[LuaClass(MarkedOnly = true)]
public sealed class MapMiniMaker : MapBaseMaker
{
    public const float Height = 100f;

    public SpriteRenderer? sr;

    protected override void SetUp()
    {
        sr = GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();
        transform.localPosition = new Vector3(0, Height, 0);
        transform.localEulerAngles = new Vector3(90, 0, 0);
    }

    [LuaMember]
    public float scale
    {
        get => transform.localScale.X;
        set => transform.localScale = new Vector3(value, value, value);
    }

    /// <summary>World x and z of the picture; setting it keeps the height.</summary>
    [LuaMember]
    public Vector2 offset
    {
        get => new(transform.position.X, transform.position.Z);
        set => transform.position = new Vector3(value.X, transform.position.Y, value.Y);
    }

    [LuaMember]
    public Sprite? sprite
    {
        get => sr?.sprite;
        set
        {
            if (sr is not null)
                sr.sprite = value;
        }
    }

    public override object ToJson() => new Dictionary<string, object?>
    {
        ["scale"] = scale,
        ["offset"] = MakerUtil.ToJsonV2(offset),
    };

    public override void FromJson(object obj)
    {
        var (newScale, newOffset) = Read(obj);
        scale = newScale;
        offset = newOffset;
    }

    /// <summary>The scale and offset of a minimap document, read whole.</summary>
    public static (float Scale, Vector2 Offset) Read(object? obj)
    {
        var map = MakerUtil.AsMap(obj, "minimap");
        return (MakerUtil.ToFloat(map.GetValueOrDefault("scale") ?? throw new FormatException("Failed to read 'minimap': it has no \"scale\".")),
            MakerUtil.ToV2(map.GetValueOrDefault("offset") ?? throw new FormatException("Failed to read 'minimap': it has no \"offset\".")));
    }
}
