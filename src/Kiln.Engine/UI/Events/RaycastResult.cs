using System.Numerics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>One object under the pointer, as a hit-test component found it.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;

    /// <summary>The hit-test component that found it.</summary>
    public BaseRaycaster? Module;

    public float Distance;

    /// <summary>Position among the hits of its module, topmost first.</summary>
    public float Index;

    /// <summary>Draw order in its canvas (later is above).</summary>
    public int Depth;

    public int SortingOrder;

    public Vector3 WorldPosition;

    public Vector2 ScreenPosition;

    public readonly bool IsValid => Module is not null && this.GameObject is not null;

    public void Clear() => this = default;
}
