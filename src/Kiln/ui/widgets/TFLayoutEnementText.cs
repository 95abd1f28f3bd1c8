using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Rendering;

namespace Kiln;

/// <summary>A layout element as large as the rendered text of the text mesh on its object, in that object's space.</summary>
[LuaClass(MarkedOnly = true)]
public class TFLayoutEnementText : TFLayoutEnementBase
{
    private TextMesh? textMesh;
    private int seenVersion;
    private bool seenFont;

    /// <summary>
    /// The text's bottom-right corner less its top-left, both in the text object's space. Taken there rather than
    /// through world space and back, which is the same vector without the rounding of the object's placement.
    /// </summary>
    [LuaMember]
    public override Vector3 GetSize()
    {
        if (textMesh is not { IsDestroyed: false } text)
        {
            return Vector3.Zero;
        }
        var bounds = text.textBounds;
        var min = bounds.min;
        var max = bounds.max;
        return Vector3.Abs(new Vector3(max.X - min.X, min.Y - max.Y, 0f));
    }

    /// <summary>Marks the report changed when the text changed since the last look; groups look before they reuse it.</summary>
    internal void Watch()
    {
        // A text mesh taken away changed its object's components, which its group sees without this.
        if (textMesh is not { IsDestroyed: false } text)
        {
            return;
        }
        var version = text.version;
        var font = text.font is { IsDestroyed: false };
        if (version != seenVersion || font != seenFont)
        {
            seenVersion = version;
            seenFont = font;
            SetLayoutDirty();
        }
    }

    protected override void Awake()
    {
        textMesh = GetComponent<TextMesh>();
        Watch();
    }
}
