using Kiln.Engine.Rendering;

namespace Kiln.Engine.Lua;

// The renderers of particles, lines, world texts and characters as scripts see them.

[LuaExtern(typeof(ParticleSystemRenderer))]
internal static partial class ParticleSystemRendererProxy;

[LuaExtern(typeof(ParticleSystemRenderMode))]
internal static partial class ParticleSystemRenderModeProxy;

[LuaExtern(typeof(LineRenderer))]
internal static partial class LineRendererProxy;

[LuaExtern(typeof(TextMesh))]
internal static partial class TextMeshProxy;

[LuaExtern(typeof(SkinnedMeshRenderer))]
internal static partial class SkinnedMeshRendererProxy;
