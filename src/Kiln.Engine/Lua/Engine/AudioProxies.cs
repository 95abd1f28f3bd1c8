using Kiln.Engine.Audio;

namespace Kiln.Engine.Lua;

// Audio as scripts see it: sources, the listener and the microphone.

[LuaExtern(typeof(AudioSource))]
internal static partial class AudioSourceProxy;

[LuaExtern(typeof(AudioListener))]
internal static partial class AudioListenerProxy;

// The recording device belongs to the host.
[LuaExtern(typeof(Microphone), Hidden = ["Device"])]
internal static partial class MicrophoneProxy;
