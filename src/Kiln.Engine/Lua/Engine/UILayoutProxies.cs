using Kiln.Engine.UI;

namespace Kiln.Engine.Lua;

// The UI toolkit's layout groups, elements and fitters.

[LuaExtern(typeof(LayoutGroup))]
internal static partial class LayoutGroupProxy;

[LuaExtern(typeof(HorizontalOrVerticalLayoutGroup))]
internal static partial class HorizontalOrVerticalLayoutGroupProxy;

[LuaExtern(typeof(HorizontalLayoutGroup))]
internal static partial class HorizontalLayoutGroupProxy;

[LuaExtern(typeof(VerticalLayoutGroup))]
internal static partial class VerticalLayoutGroupProxy;

[LuaExtern(typeof(GridLayoutGroup))]
internal static partial class GridLayoutGroupProxy;

[LuaExtern(typeof(GridAxis))]
internal static partial class GridAxisProxy;

[LuaExtern(typeof(GridCorner))]
internal static partial class GridCornerProxy;

[LuaExtern(typeof(GridConstraint))]
internal static partial class GridConstraintProxy;

[LuaExtern(typeof(LayoutElement))]
internal static partial class LayoutElementProxy;

[LuaExtern(typeof(ContentSizeFitter))]
internal static partial class ContentSizeFitterProxy;

[LuaExtern(typeof(FitMode))]
internal static partial class FitModeProxy;

[LuaExtern(typeof(RectOffset), Creatable = true)]
internal static partial class RectOffsetProxy;

[LuaExtern(typeof(LayoutRebuilder))]
internal static partial class LayoutRebuilderProxy;

[LuaExtern(typeof(LayoutUtility))]
internal static partial class LayoutUtilityProxy;
