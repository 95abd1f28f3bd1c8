namespace Kiln.Engine.Audio;

/// <summary>Fills <paramref name="output"/> with interleaved samples of <paramref name="format"/>; runs on the device's thread.</summary>
public delegate void AudioRenderCallback(Span<float> output, AudioFormat format);
