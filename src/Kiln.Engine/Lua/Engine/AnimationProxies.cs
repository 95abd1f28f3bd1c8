using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Lua;

// Clip players, clips and particle systems as scripts see them.

[LuaExtern(typeof(Animation.Animation))]
internal static partial class AnimationProxy;

[LuaExtern(typeof(AnimationState))]
internal static partial class AnimationStateProxy;

[LuaExtern(typeof(AnimationClip), Creatable = true)]
internal static partial class AnimationClipProxy;

[LuaExtern(typeof(ClipCurve))]
internal static partial class ClipCurveProxy;

[LuaExtern(typeof(AnimatedChannel))]
internal static partial class AnimatedChannelProxy;

[LuaExtern(typeof(WrapMode))]
internal static partial class WrapModeProxy;

[LuaExtern(typeof(PlayMode))]
internal static partial class PlayModeProxy;

[LuaExtern(typeof(QueueMode))]
internal static partial class QueueModeProxy;

[LuaExtern(typeof(ParticleSystem))]
internal static partial class ParticleSystemProxy;

[LuaExtern(typeof(ParticleBurst), Creatable = true)]
internal static partial class ParticleBurstProxy;

[LuaExtern(typeof(ParticleSystemStopBehavior))]
internal static partial class ParticleSystemStopBehaviorProxy;

[LuaExtern(typeof(ParticleSystemSimulationSpace))]
internal static partial class ParticleSystemSimulationSpaceProxy;

[LuaExtern(typeof(Gradient), Creatable = true)]
internal static partial class GradientProxy;
