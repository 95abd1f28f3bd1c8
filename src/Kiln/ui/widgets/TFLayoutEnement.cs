/*
 * Holds a size and offset set from code or Lua and reports them to the layout group. A differing
 * value marks the report changed, but children move only at the group's next pass.
 */
using System.Numerics;
using Kiln.Engine.Lua;

namespace Kiln;

/// <summary>A layout element with a set size and offset.</summary>
[LuaClass(MarkedOnly = true)]
public class TFLayoutEnement : TFLayoutEnementBase
{
    private Vector3 sizeValue;
    private Vector3 offsetValue;

    [LuaMember]
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            // Assigning the same value again leaves the change counts alone, so groups can keep
            // their stored report.
            if (!VectorBits.Same(sizeValue, value))
            {
                sizeValue = value;
                SetLayoutDirty();
            }
        }
    }

    [LuaMember]
    public Vector3 offset
    {
        get => offsetValue;
        set
        {
            if (!VectorBits.Same(offsetValue, value))
            {
                offsetValue = value;
                SetLayoutDirty();
            }
        }
    }

    [LuaMember]
    public override Vector3 GetSize() => sizeValue;

    [LuaMember]
    public override Vector3 GetOffset() => offsetValue;
}
