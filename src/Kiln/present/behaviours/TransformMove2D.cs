using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Lerp;

namespace Kiln;

/// <summary>
/// Moves its object over the ground (world x and z, the height kept) to a point over a time or at a speed, calling
/// <see cref="onUpdate"/> each frame of the move and <see cref="onEnd"/> once on arrival.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class TransformMove2D : ScriptBehaviour
{
    public LerpVector2 lv;
    public bool isEnd = true;
    [LuaMember] public Action? onEnd;
    [LuaMember] public Action? onUpdate;

    private int startFrame = -1;

    [LuaMember]
    public static TransformMove2D? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<TransformMove2D>(go);

    [LuaMember]
    public static TransformMove2D? Get(GameObject? go) => CreateSingle(go);

    /// <summary>The ground position: (world x, world z); writing it keeps the height.</summary>
    [LuaMember]
    public Vector2 pos
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Z);
        }
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value.X, p.Y, value.Y);
        }
    }

    [LuaMember]
    public void ToPos(Vector2 position, float seconds)
    {
        lv = new LerpVector2 { From = pos, To = position, Start = Time.time, Length = MathF.Max(0f, seconds), Percent = 0 };
        isEnd = false;
        startFrame = Time.frameCount;
    }

    /// <summary>Moves to <paramref name="position"/> at <paramref name="speed"/> units a second; the speed must be positive.</summary>
    [LuaMember]
    public void ToPosBySpeed(Vector2 position, float speed)
    {
        if (!(speed > 0) || float.IsInfinity(speed))
            throw new ArgumentOutOfRangeException(nameof(speed), $"Failed to move '{name}': speed {speed} is not a positive number.");
        ToPos(position, Vector2.Distance(pos, position) / speed);
    }

    [LuaMember]
    public void End() => isEnd = true;

    protected override void Update()
    {
        if (isEnd || Time.frameCount == startFrame)
            return;
        pos = lv.Do(Time.time);
        onUpdate?.Invoke();
        if (isEnd || lv.Percent < 1f)
            return;
        isEnd = true;
        onEnd?.Invoke();
    }

    protected override void OnDestroy() => onEnd = onUpdate = null;
}
