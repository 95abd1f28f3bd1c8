/*
 * Start looks up the renderer once and switches it to world space; LateUpdate then rewrites both
 * positions from the two transforms, so the line follows either end.
 */
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln;

/// <summary>Draws its object's line, in world space, from the object to <see cref="point"/>.</summary>
[LuaClass(MarkedOnly = true)]
public class LineRendererTFPoint : ScriptBehaviour
{
    [LuaMember] public Transform? point;

    private LineRenderer? line;

    [LuaMember]
    public static LineRendererTFPoint? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<LineRendererTFPoint>(go);

    [LuaMember]
    public static LineRendererTFPoint? Get(GameObject? go) => CreateSingle(go);

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line != null)
            line.useWorldSpace = true;
    }

    protected override void LateUpdate()
    {
        // While the target or the renderer is unset or destroyed, the line is left with the
        // positions it last had, not hidden.
        if (point is not { IsDestroyed: false } end || line is not { IsDestroyed: false } drawn)
            return;
        // Indexes 0 and 1 must exist before they are written below.
        if (drawn.positionCount != 2)
            drawn.positionCount = 2;
        drawn.SetPosition(0, transform.position);
        drawn.SetPosition(1, end.position);
    }

    protected override void OnDestroy()
    {
        point = null;
        line = null;
    }
}
