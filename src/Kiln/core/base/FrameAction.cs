/*
 * Spreads callbacks over frames for one object. The Get methods find or add the component, Add
 * queues a callback, and Update runs the queue in order as timeout allows.
 */
using System.Collections;
using Kiln.Base;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.Base;

/// <summary>A per-object queue of callbacks spread over frames: up to <see cref="times"/> every <see cref="interval"/> seconds.</summary>
[LuaClass(MarkedOnly = true)]
public class FrameAction : ScriptBehaviour
{
    public readonly Queue<Action> actions = new();
    [LuaMember]
    public float interval = 0.01f;
    [LuaMember]
    public int times = 1;
    public float timeout;

    [LuaMember]
    public static FrameAction? Get(GameObject? go) => EngineHelper.CreateSingleComponent<FrameAction>(go);

    [LuaMember]
    public static FrameAction? GetByT(Transform? t) => t == null ? null : Get(t.gameObject);

    [LuaMember]
    public static FrameAction? GetByC(Component? c) => c == null ? null : Get(c.gameObject);

    [LuaMember]
    public void Add(Action action) => actions.Enqueue(action);

    [LuaMember]
    public void Clear() => actions.Clear();

    [LuaMember]
    public Routine BeginCoroutine(IEnumerator routine) => StartRoutine(routine);

    [LuaMember]
    public void EndCoroutine(Routine? handle)
    {
        if (handle != null)
            StopRoutine(handle);
    }

    protected override void Update()
    {
        // The comparison is strict, and an empty queue leaves timeout alone, so a callback added
        // after a long idle spell runs on the next Update.
        if (actions.Count == 0 || !(Time.time > timeout))
            return;
        timeout = Time.time + interval;
        // The count is checked on each pass because a callback may call Clear or Add; with times
        // at 3, one added by the first can run in this same batch.
        for (var i = 0; i < times && actions.Count > 0; i++)
            actions.Dequeue()();
    }

    protected override void OnDestroy() => actions.Clear();
}
