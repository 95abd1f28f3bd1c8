using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;

namespace GameMaker;

/// <summary>A point of an area, drawn as a white sphere of radius <see cref="size"/>.</summary>
[LuaClass(MarkedOnly = true)]
public class MapPointMaker : MapBaseMaker
{
    [LuaMember]
    public float size = 0.4f;

    public virtual Color color => Color.white;

    public override void DrawGizmos(MakerGizmos gizmos) => gizmos.DrawSphere(transform.position, size, Color.white);
}
