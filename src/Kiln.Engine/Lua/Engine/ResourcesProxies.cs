using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Lua;

// Built-in resources by kind (the loads that take a type stay hidden: scripts never hold types), and the camera
// stand-ins.

[LuaExtern(typeof(Resources), Hidden = ["Load"])]
internal static partial class ResourcesProxy;

[LuaExtern(typeof(CameraPerspective))]
internal static partial class CameraPerspectiveProxy;

[LuaExtern(typeof(DepthOfField))]
internal static partial class DepthOfFieldProxy;

[LuaExtern(typeof(DofBlurSampleCount))]
internal static partial class DofBlurSampleCountProxy;
