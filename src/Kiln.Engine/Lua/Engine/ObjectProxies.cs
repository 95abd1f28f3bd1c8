using Kiln.Engine.Objects;

namespace Kiln.Engine.Lua;

// Scene objects as scripts see them. Members taking a System.Type stay hidden: scripts never hold types; the
// generic component lookups choose by a type argument scripts cannot give. Adding and finding components by type
// name are written by hand (ComponentScriptMembers).

[LuaExtern(typeof(EngineObject), AllowDestroyed = ["name", "IsDestroyed", "GetInstanceID", "ToString"])]
internal static partial class EngineObjectProxy;

[LuaExtern(typeof(GameObject), Creatable = true, Hidden = ["GameObject(string, Type[])", "AddComponent", "GetComponent", "TryGetComponent", "GetComponents", "GetComponentInChildren", "GetComponentsInChildren", "GetComponentInParent", "GetComponentsInParent"])]
internal static partial class GameObjectProxy;

[LuaExtern(typeof(Component), Hidden = ["GetComponent", "TryGetComponent", "GetComponents", "GetComponentInChildren", "GetComponentsInChildren", "GetComponentInParent"], AllowDestroyed = ["name"])]
internal static partial class ComponentProxy;

[LuaExtern(typeof(Behaviour))]
internal static partial class BehaviourProxy;

[LuaExtern(typeof(Transform))]
internal static partial class TransformProxy;

[LuaExtern(typeof(RectTransform))]
internal static partial class RectTransformProxy;

[LuaExtern(typeof(RectTransformAxis))]
internal static partial class RectTransformAxisProxy;

[LuaExtern(typeof(RectTransformEdge))]
internal static partial class RectTransformEdgeProxy;

[LuaExtern(typeof(LayerMask), Creatable = true, Hidden = ["Define"])]
internal static partial class LayerMaskProxy;

[LuaExtern(typeof(Scene))]
internal static partial class SceneProxy;

[LuaExtern(typeof(SceneGraph))]
internal static partial class SceneGraphProxy;
