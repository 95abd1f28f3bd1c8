using Kiln.Engine.Lua;

namespace Kiln.Audio;

/// <summary>The three channels; each has its own volume and switch.</summary>
[LuaClass]
public enum AudioType
{
    Music = 0,
    Sound = 1,
    Voice = 2,
}
