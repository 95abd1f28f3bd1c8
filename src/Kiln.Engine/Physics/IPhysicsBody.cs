using System.Numerics;

namespace Kiln.Engine.Physics;

/// <summary>What a collider set keeps of each collider: its slot, its tree leaf and whether it waits for a refresh.</summary>
internal interface IPhysicsBody
{
    int Slot { get; set; }

    int Leaf { get; set; }

    bool Queued { get; set; }

    /// <summary>Recomputes the cached world shape and returns its world box.</summary>
    void Refresh(out Vector3 min, out Vector3 max);
}
