using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Lerp;

namespace Kiln;

/// <summary>Moves its object in a straight line to a world position over a time, then calls <see cref="onEnd"/> once.</summary>
[LuaClass(MarkedOnly = true)]
public class TransformMove : ScriptBehaviour
{
    public LerpVector3 lv;
    public bool isEnd = true;
    [LuaMember] public Action? onEnd;

    private int startFrame = -1;

    [LuaMember]
    public static TransformMove? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<TransformMove>(go);

    [LuaMember]
    public static TransformMove? Get(GameObject? go) => CreateSingle(go);

    /// <summary>Moves from here to <paramref name="position"/> in <paramref name="seconds"/>; no time at all arrives on the next frame.</summary>
    [LuaMember]
    public void ToPos(Vector3 position, float seconds)
    {
        lv = new LerpVector3 { From = transform.position, To = position, Start = Time.time, Length = MathF.Max(0f, seconds) };
        isEnd = false;
        startFrame = Time.frameCount;
    }

    [LuaMember]
    public void ToForward(float distance, float seconds) => ToPos(transform.position + (transform.forward * distance), seconds);

    /// <summary>Stops where it is, without <see cref="onEnd"/>.</summary>
    [LuaMember]
    public void End() => isEnd = true;

    protected override void Update()
    {
        if (isEnd || Time.frameCount == startFrame)
            return;
        transform.position = lv.Do(Time.time);
        if (lv.Percent < 1f)
            return;
        isEnd = true;
        onEnd?.Invoke();
    }

    protected override void OnDestroy() => onEnd = null;
}
