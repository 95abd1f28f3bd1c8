using Kiln.Engine.Assets;

namespace Kiln.Engine.Audio;

/// <summary>What the mixer needs of a voice for one block, taken under the voice's lock.</summary>
internal readonly record struct VoiceSnapshot(AudioClip Clip, float Volume, float Pitch, bool Loop, double Position, int Generation);
