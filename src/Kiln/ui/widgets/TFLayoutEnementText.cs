using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Rendering;

namespace Kiln;

/// <summary>A layout element as large as the rendered text of the text mesh on its object, in that object's space.</summary>
[LuaClass(MarkedOnly = true)]
public class TFLayoutEnementText : TFLayoutEnementBase
{
    private TextMesh? textMesh;

    [LuaMember]
    public override Vector3 GetSize()
    {
        if (textMesh is not { IsDestroyed: false } text)
        {
            return Vector3.Zero;
        }
        var extent = text.transform.InverseTransformVector(text.bottomRight - text.topLeft);
        return Vector3.Abs(extent);
    }

    protected override void Awake()
    {
        base.Awake();
        textMesh = GetComponent<TextMesh>();
    }
}
