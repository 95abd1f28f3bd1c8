using Kiln.Engine.Lua;

namespace Kiln.Load;

/// <summary>The kind of file a request loads, set from its path's extension.</summary>
[LuaClass]
public enum LoaderFileFormat
{
    BUNDLE = 0,
    BUNDLE_OBJECTS = 1,
}
