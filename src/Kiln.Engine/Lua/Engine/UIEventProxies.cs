using Kiln.Engine.UI;

namespace Kiln.Engine.Lua;

// The event system, raycasters, pointer event data and event triggers.

// Raycast results are structs that hold scene objects, which the binding cannot carry by value.
[LuaExtern(typeof(EventSystem), Hidden = ["RaycastAll"])]
internal static partial class EventSystemProxy;

[LuaExtern(typeof(BaseEventData))]
internal static partial class BaseEventDataProxy;

// The raycast results are structs that hold scene objects, which the binding cannot carry by value.
[LuaExtern(typeof(PointerEventData), Hidden = ["pointerCurrentRaycast", "pointerPressRaycast"])]
internal static partial class PointerEventDataProxy;

[LuaExtern(typeof(InputButton))]
internal static partial class InputButtonProxy;

// Raycast fills a list of raycast results, structs that hold scene objects.
[LuaExtern(typeof(BaseRaycaster), Hidden = ["Raycast"])]
internal static partial class BaseRaycasterProxy;

[LuaExtern(typeof(GraphicRaycaster), Hidden = ["Raycast"])]
internal static partial class GraphicRaycasterProxy;

[LuaExtern(typeof(EventTrigger))]
internal static partial class EventTriggerProxy;

[LuaExtern(typeof(EventTriggerEntry), Creatable = true)]
internal static partial class EventTriggerEntryProxy;

[LuaExtern(typeof(EventTriggerType))]
internal static partial class EventTriggerTypeProxy;
