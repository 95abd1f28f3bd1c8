/*
 * Defines event names as constants whose text equals their identifier, so renaming one means
 * changing both to keep them matched.
 */
using Kiln.Engine.Lua;

namespace Kiln.Load;

/// <summary>The names of the scene-change events.</summary>
[LuaClass]
public static class LoadEvent
{
    public const string SCENE_ON_INIT = "SCENE_ON_INIT";
    public const string SCENE_ON_LOADING = "SCENE_ON_LOADING";
    public const string SCENE_ON_LOADED = "SCENE_ON_LOADED";
    public const string SCENE_ON_READY = "SCENE_ON_READY";
}
