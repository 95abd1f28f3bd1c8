using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Lua;

[LuaExtern(typeof(Time))]
internal static partial class TimeProxy;

[LuaExtern(typeof(Input))]
internal static partial class InputProxy;

[LuaExtern(typeof(TestInput))]
internal static partial class TestInputProxy;

[LuaExtern(typeof(KeyCode))]
internal static partial class KeyCodeProxy;

[LuaExtern(typeof(Screen))]
internal static partial class ScreenProxy;

[LuaExtern(typeof(Application))]
internal static partial class ApplicationProxy;

[LuaExtern(typeof(RuntimePlatform))]
internal static partial class RuntimePlatformProxy;

// Exception takes an exception object, which scripts never hold; events are for C# listeners.
[LuaExtern(typeof(Log), Hidden = ["Exception", "MessageReceived"])]
internal static partial class LogProxy;

[LuaExtern(typeof(AsyncOperation), Hidden = ["completed"])]
internal static partial class AsyncOperationProxy;

[LuaExtern(typeof(Routine))]
internal static partial class RoutineProxy;

[LuaExtern(typeof(SystemInfo))]
internal static partial class SystemInfoProxy;

[LuaExtern(typeof(LogType))]
internal static partial class LogTypeProxy;

// The error hub's C# side (its event and reporting) is for the host.
[LuaExtern(typeof(ScriptErrors), Hidden = ["Raised", "Report"])]
internal static partial class ScriptErrorsProxy;
