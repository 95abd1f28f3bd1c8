using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// Plays a sprite sheet of <see cref="row"/> × <see cref="col"/> frames on the UI image of its object, moving the
/// texture window of its material frame by frame; frame 0 is the upper-left cell, frames run left to right.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class ImageFrame : ScriptBehaviour
{
    private int rowValue = 3;
    private int colValue = 3;
    private int indexValue;

    [LuaMember] public int frameRate = 30;

    public Material? material;
    public Sprite? sprite;
    public Image? image;
    public Vector2 uvMin;
    public Vector2 uvMax;
    public Vector4 uvRange;
    public float timeout;

    [LuaMember]
    public static ImageFrame? Get(GameObject? go) => EngineHelper.CreateSingleComponent<ImageFrame>(go);

    [LuaMember]
    public static ImageFrame? CreateSingle(GameObject? go) => Get(go);

    /// <summary>Rows of the sheet; below 1 counts as 1.</summary>
    [LuaMember]
    public int row
    {
        get => rowValue;
        set
        {
            rowValue = Math.Max(1, value);
            index = indexValue;
        }
    }

    /// <summary>Columns of the sheet; below 1 counts as 1.</summary>
    [LuaMember]
    public int col
    {
        get => colValue;
        set
        {
            colValue = Math.Max(1, value);
            index = indexValue;
        }
    }

    [LuaMember]
    public int count => rowValue * colValue;

    /// <summary>The frame shown next, kept within [0, <see cref="count"/>).</summary>
    [LuaMember]
    public int index
    {
        get => indexValue;
        set => indexValue = ((value % count) + count) % count;
    }

    [LuaMember]
    public int indexX => indexValue % colValue;

    [LuaMember]
    public int indexY => indexValue / colValue;

    /// <summary>One frame's size in texture coordinates.</summary>
    public Vector2 uvSize => new((uvMax.X - uvMin.X) / colValue, (uvMax.Y - uvMin.Y) / rowValue);

    /// <summary>Restarts from frame 0 at once.</summary>
    [LuaMember]
    public void Begin()
    {
        timeout = 0;
        indexValue = 0;
    }

    /// <summary>Freezes on the current frame.</summary>
    [LuaMember]
    public void End() => timeout = float.MaxValue;

    protected override void Start()
    {
        image = GetComponent<Image>();
        TakeSprite(image?.sprite);
    }

    protected override void Update()
    {
        var now = Time.time;
        if (now < timeout || image is not { IsDestroyed: false } shown)
            return;
        material ??= new Material(UVRangeShader.Get()) { name = "ImageFrame" };
        if (!ReferenceEquals(shown.material, material))
            shown.material = material;
        if (!ReferenceEquals(shown.sprite, sprite))
            TakeSprite(shown.sprite);
        if (sprite != null)
        {
            var size = uvSize;
            var left = uvMin.X + (indexX * size.X);
            var bottom = uvMax.Y - size.Y - (indexY * size.Y);
            uvRange = new Vector4(left, bottom, left + size.X, bottom + size.Y);
        }
        else
        {
            uvRange = new Vector4(0, 0, 1, 1);
        }
        material.SetVector(UVRangeShader.RangeId, uvRange);
        material.SetVector(UVRangeShader.SourceId, new Vector4(uvMin.X, uvMin.Y, uvMax.X, uvMax.Y));
        timeout = now + (1f / frameRate);
        indexValue = indexValue + 1 >= count ? 0 : indexValue + 1;
    }

    /// <summary>Takes the sprite and its window: the smallest and largest of its texture coordinates.</summary>
    private void TakeSprite(Sprite? next)
    {
        sprite = next;
        uvMin = Vector2.One;
        uvMax = Vector2.Zero;
        if (next == null)
            return;
        var rect = next.rect;
        var texture = next.texture;
        uvMin = Vector2.Min(uvMin, new Vector2(rect.xMin / texture.width, rect.yMin / texture.height));
        uvMax = Vector2.Max(uvMax, new Vector2(rect.xMax / texture.width, rect.yMax / texture.height));
    }

    protected override void OnDestroy()
    {
        Destroy(material);
        material = null;
        image = null;
        sprite = null;
    }
}
