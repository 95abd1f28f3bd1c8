using Kiln.Engine.Rendering;

namespace Kiln.Engine.Lua;

// The renderers of particles, lines, world texts and characters as scripts see them. The clip rectangle is a
// nullable value, which scripts cannot carry.

[LuaExtern(typeof(ParticleSystemRenderer), Hidden = ["clipRect"])]
internal static partial class ParticleSystemRendererProxy;

[LuaExtern(typeof(ParticleSystemRenderMode))]
internal static partial class ParticleSystemRenderModeProxy;

[LuaExtern(typeof(LineRenderer), Hidden = ["clipRect"])]
internal static partial class LineRendererProxy;

[LuaExtern(typeof(TextMesh), Hidden = ["clipRect"])]
internal static partial class TextMeshProxy;

[LuaExtern(typeof(SkinnedMeshRenderer), Hidden = ["clipRect"])]
internal static partial class SkinnedMeshRendererProxy;
