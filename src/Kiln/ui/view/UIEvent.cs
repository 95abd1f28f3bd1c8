using Kiln.Engine.Lua;

namespace Kiln.UI;

/// <summary>Names of the events views and sub-views send through the event hub, with themselves as payload.</summary>
[LuaClass(Creatable = true)]
public class UIEvent
{
    public const string VIEW_ON_OPEN = "VIEW_ON_OPEN";
    public const string VIEW_ON_CLOSE = "VIEW_ON_CLOSE";
    public const string SUB_VIEW_ON_OPEN = "SUB_VIEW_ON_OPEN";
    public const string SUB_VIEW_ON_CLOSE = "SUB_VIEW_ON_CLOSE";
}
