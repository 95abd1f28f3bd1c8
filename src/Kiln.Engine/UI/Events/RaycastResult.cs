using System.Numerics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>One object under the pointer, as a hit-test component found it.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;

    /// <summary>The hit-test component that found it.</summary>
    public BaseRaycaster? module;

    public float distance;

    /// <summary>Position among the hits of its module, topmost first.</summary>
    public float index;

    /// <summary>Draw order in its canvas (later is above).</summary>
    public int depth;

    public int sortingOrder;

    public Vector3 worldPosition;

    public Vector2 screenPosition;

    public readonly bool isValid => module is not null && gameObject is not null;

    public void Clear() => this = default;
}
