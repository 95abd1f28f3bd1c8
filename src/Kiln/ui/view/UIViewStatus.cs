using Kiln.Engine.Lua;

namespace Kiln.UI;

/// <summary>Lifecycle state shared by views and sub-views.</summary>
[LuaClass]
public enum UIViewStatus
{
    Closed = 0,
    Loading = 1,
    Opened = 2,
    Hidden = 3,
}
