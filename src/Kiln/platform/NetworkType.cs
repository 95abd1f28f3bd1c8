using Kiln.Engine.Lua;

namespace GamePlatform;

/// <summary>The kind of network connection the platform helper reports.</summary>
[LuaClass]
public enum NetworkType
{
    NT_NONE = 0,
    NT_WWAN = 1,
    NT_2G = 2,
    NT_3G = 3,
    NT_4G = 4,
    NT_WIFI = 5,
}
