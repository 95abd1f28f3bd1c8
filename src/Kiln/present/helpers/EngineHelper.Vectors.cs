using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Base;

// Angles, rotations and component-wise vector operations.
public static partial class EngineHelper
{
    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/>, positive when the turn is counter-clockwise.</summary>
    [LuaMember]
    public static float Vector2UIAngle(Vector2 from, Vector2 to)
    {
        var angle = Vectors.Angle(from, to);
        return from.X * to.Y - from.Y * to.X > 0 ? angle : -angle;
    }

    [LuaMember]
    public static float Vector2WorldAngle(Vector2 from, Vector2 to) => -Vector2UIAngle(from, to);

    /// <summary>The vector turned by <paramref name="angle"/> degrees about z, counter-clockwise for a positive angle.</summary>
    [LuaMember]
    public static Vector2 Vector2Rotate(Vector2 vector, float angle)
    {
        var radians = angle * Mathf.Deg2Rad;
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(vector.X * cos - vector.Y * sin, vector.X * sin + vector.Y * cos);
    }

    [LuaMember]
    public static Vector2 Vector2Multiply(Vector2 a, Vector2 b) => a * b;

    [LuaMember]
    public static Vector2 Vector2Divide(Vector2 a, Vector2 b) => a / b;

    [LuaMember]
    public static Vector3 Vector3Multiply(Vector3 a, Vector3 b) => a * b;

    [LuaMember]
    public static Vector3 Vector3Divide(Vector3 a, Vector3 b) => a / b;

    [LuaMember]
    public static Vector3 Vector3ABS(Vector3 vector) => Vector3.Abs(vector);

    /// <summary>Turns the transform about the world y axis to face the ground point <paramref name="pos"/> (x, z) from the origin.</summary>
    [LuaMember]
    public static void LookAtPos2D(Transform? tf, Vector2 pos)
    {
        if (tf is not null && !tf.IsDestroyed)
            tf.eulerAngles = new Vector3(0, Vector2WorldAngle(Vector2.UnitY, pos), 0);
    }

    [LuaMember]
    public static void SetYAxisAngle(Transform? tf, float angle)
    {
        if (tf is not null && !tf.IsDestroyed)
            tf.eulerAngles = new Vector3(0, angle, 0);
    }

    [LuaMember]
    public static void SetZAxisAngle(Transform? tf, float angle)
    {
        if (tf is not null && !tf.IsDestroyed)
            tf.eulerAngles = new Vector3(0, 0, angle);
    }

    [LuaMember]
    public static float GetYAxisAngle(Transform? tf) => tf is null || tf.IsDestroyed ? 0f : tf.eulerAngles.Y;

    [LuaMember]
    public static float GetZAxisAngle(Transform? tf) => tf is null || tf.IsDestroyed ? 0f : tf.eulerAngles.Z;

    /// <summary>A world point as the map camera shows it, as a point of the root UI, with z 0.</summary>
    [LuaMember]
    public static Vector3 WorldPointToRootUIPoint(Vector3 wp) => new(UI.UIManager.WorldPointToRootUIPoint(wp), 0f);
}
