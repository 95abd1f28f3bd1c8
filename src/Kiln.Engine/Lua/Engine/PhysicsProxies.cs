using Kiln.Engine.Physics;

namespace Kiln.Engine.Lua;

// Colliders and queries as scripts see them. Casts that fill an out value or a caller's array stay hidden:
// scripts use RaycastFirst and the casts that return their hits.

[LuaExtern(typeof(Collider), Hidden = ["Raycast"])]
internal static partial class ColliderProxy;

[LuaExtern(typeof(BoxCollider))]
internal static partial class BoxColliderProxy;

[LuaExtern(typeof(SphereCollider))]
internal static partial class SphereColliderProxy;

[LuaExtern(typeof(CapsuleCollider))]
internal static partial class CapsuleColliderProxy;

[LuaExtern(typeof(Collider2D))]
internal static partial class Collider2DProxy;

[LuaExtern(typeof(BoxCollider2D))]
internal static partial class BoxCollider2DProxy;

[LuaExtern(typeof(PolygonCollider2D))]
internal static partial class PolygonCollider2DProxy;

[LuaExtern(typeof(RaycastHit))]
internal static partial class RaycastHitProxy;

[LuaExtern(typeof(RaycastHit2D))]
internal static partial class RaycastHit2DProxy;

[LuaExtern(typeof(Physics.Physics), Hidden = ["Raycast", "RaycastNonAlloc"])]
internal static partial class PhysicsProxy;

[LuaExtern(typeof(Physics2D), Hidden = ["OverlapPointNonAlloc", "RaycastNonAlloc"])]
internal static partial class Physics2DProxy;
