using Kiln.Engine.Lua;

namespace Kiln.Load;

/// <summary>Where a load stands. A loader sets only <see cref="Init"/>, <see cref="Loading"/> and <see cref="Loaded"/>.</summary>
[LuaClass]
public enum LoaderState
{
    Init = 0,
    Loading = 1,
    Loaded = 2,
    Stored = 3,
    LoadFailure = 4,
    StoreFailure = 5,
    Cached = 6,
}
