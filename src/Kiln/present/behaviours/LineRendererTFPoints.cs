/*
 * Each LateUpdate counts the live entries, sizes the line to them and writes the positions, so
 * entries can change between frames.
 */
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln;

/// <summary>Draws its object's line from the object through each set entry of <see cref="points"/>, in order.</summary>
[LuaClass(MarkedOnly = true)]
public class LineRendererTFPoints : ScriptBehaviour
{
    [LuaMember] public Transform?[] points = [];

    private LineRenderer? line;

    [LuaMember]
    public static LineRendererTFPoints? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<LineRendererTFPoints>(go);

    [LuaMember]
    public static LineRendererTFPoints? Get(GameObject? go) => CreateSingle(go);

    protected override void LateUpdate()
    {
        // The lookup repeats until a renderer is found; one destroyed later is not a null
        // reference, so it is not replaced.
        line ??= GetComponent<LineRenderer>();
        if (points is not { Length: > 0 } list || line is not { IsDestroyed: false } drawn)
            return;
        // Starts at 1 for the object itself: entries A, null, B give 3, with A at index 1 and B at
        // 2.
        var count = 1;
        foreach (var p in list)
        {
            if (p is { IsDestroyed: false })
                count++;
        }
        if (drawn.positionCount != count)
            drawn.positionCount = count;
        drawn.SetPosition(0, transform.position);
        var i = 1;
        foreach (var p in list)
        {
            // This must stay the same test as in the count, so that the indexes fill the line
            // exactly.
            if (p is { IsDestroyed: false })
                drawn.SetPosition(i++, p.position);
        }
    }

    protected override void OnDestroy()
    {
        points = [];
        line = null;
    }
}
