using Kiln.Engine.Lua;

namespace Kiln.Load;

/// <summary>The mode a request carries from its group's template; loaders do not consult it.</summary>
[LuaClass]
public enum LoaderMode
{
    PACKET = 0,
    LOCAL = 1,
    WEB = 2,
    CACHE = 3,
    AUTO = 3,
}
