using System.Numerics;
using Kiln.Engine.UI;

namespace Kiln.Engine.Lua;

// The UI toolkit's widgets and the callbacks scripts listen on (onClick:AddListener(f)).

[LuaExtern(typeof(UICallback))]
internal static partial class UICallbackProxy;

[LuaExtern(typeof(UICallback<bool>))]
internal static partial class UICallbackBooleanProxy;

[LuaExtern(typeof(UICallback<int>))]
internal static partial class UICallbackInt32Proxy;

[LuaExtern(typeof(UICallback<float>))]
internal static partial class UICallbackSingleProxy;

[LuaExtern(typeof(UICallback<string>))]
internal static partial class UICallbackStringProxy;

[LuaExtern(typeof(UICallback<Vector2>))]
internal static partial class UICallbackVector2Proxy;

[LuaExtern(typeof(UICallback<BaseEventData>))]
internal static partial class UICallbackBaseEventDataProxy;

[LuaExtern(typeof(Selectable))]
internal static partial class SelectableProxy;

[LuaExtern(typeof(SelectionState))]
internal static partial class SelectionStateProxy;

[LuaExtern(typeof(Transition))]
internal static partial class TransitionProxy;

[LuaExtern(typeof(ColorBlock), Creatable = true)]
internal static partial class ColorBlockProxy;

[LuaExtern(typeof(Button))]
internal static partial class ButtonProxy;

[LuaExtern(typeof(Toggle))]
internal static partial class ToggleProxy;

[LuaExtern(typeof(ToggleGroup))]
internal static partial class ToggleGroupProxy;

[LuaExtern(typeof(Slider))]
internal static partial class SliderProxy;

[LuaExtern(typeof(SliderDirection))]
internal static partial class SliderDirectionProxy;

[LuaExtern(typeof(Scrollbar))]
internal static partial class ScrollbarProxy;

[LuaExtern(typeof(ScrollRect))]
internal static partial class ScrollRectProxy;

[LuaExtern(typeof(MovementType))]
internal static partial class MovementTypeProxy;

// Scripts hold no chars: the mask character and the per-character validator stay in C#.
[LuaExtern(typeof(InputField), Hidden = ["asteriskChar", "onValidateInput"])]
internal static partial class InputFieldProxy;

[LuaExtern(typeof(ContentType))]
internal static partial class ContentTypeProxy;

[LuaExtern(typeof(LineType))]
internal static partial class LineTypeProxy;

[LuaExtern(typeof(Dropdown))]
internal static partial class DropdownProxy;

[LuaExtern(typeof(DropdownOptionData), Creatable = true)]
internal static partial class DropdownOptionDataProxy;
