using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kiln.Engine.Audio;
using Kiln.Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Kiln.Desktop.Audio;

/// <summary>
/// Audio output through an SDL3 audio stream on the default playback device. SDL's device thread asks for
/// data; the render callback (the mixer) fills float blocks that are put into the stream, which converts
/// them to the device's format.
/// </summary>
public sealed unsafe class Sdl3AudioDevice : IAudioDevice
{
    private const int BlockFrames = 2048;
    private SDL_AudioStream* stream;
    private GCHandle self;
    private AudioRenderCallback? render;
    private float[] block = [];
    private int faulted;

    public bool IsOpen => stream != null;

    public AudioFormat Format { get; private set; }

    /// <summary>The SDL audio driver in use while open ("pipewire", "alsa", "dummy", "disk", ...).</summary>
    public string? Driver { get; private set; }

    public AudioFormat Open(AudioFormat requested, AudioRenderCallback render)
    {
        ArgumentNullException.ThrowIfNull(render);
        if (requested.SampleRate < 1 || requested.Channels < 1)
            throw new ArgumentOutOfRangeException(nameof(requested), requested, $"Failed to open audio output 'sdl': {requested} is not a valid format.");
        if (IsOpen)
            throw new InvalidOperationException("Failed to open audio output 'sdl': the device is already open.");

        this.render = render;
        block = new float[BlockFrames * requested.Channels];
        Format = requested;
        faulted = 0;
        self = GCHandle.Alloc(this);
        var deviceFormat = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = requested.Channels, freq = requested.SampleRate };
        var handle = GCHandle.ToIntPtr(self);
        stream = (SDL_AudioStream*)Sdl3AudioSubsystem.OpenWithFallback("audio output",
            () =>
            {
                var wanted = deviceFormat;
                return (IntPtr)SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted, &OnDataNeeded, handle);
            });
        if (stream == null)
        {
            self.Free();
            this.render = null;
            Format = default;
            throw new InvalidOperationException($"Failed to open audio output 'sdl': {SDL_GetError()}.");
        }
        Driver = Sdl3AudioSubsystem.CurrentDriver;
        SDL_ResumeAudioStreamDevice(stream);
        return requested;
    }

    public void Close()
    {
        if (stream == null)
            return;
        // Once destroyed, SDL calls no more callbacks for the stream.
        SDL_DestroyAudioStream(stream);
        stream = null;
        self.Free();
        Sdl3AudioSubsystem.Release();
        render = null;
        Format = default;
        Driver = null;
    }

    public void Dispose() => Close();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDataNeeded(IntPtr userdata, SDL_AudioStream* target, int additionalBytes, int totalBytes)
    {
        if (GCHandle.FromIntPtr(userdata).Target is Sdl3AudioDevice device)
            device.Fill(target, additionalBytes);
    }

    private void Fill(SDL_AudioStream* target, int bytes)
    {
        var channels = Format.Channels;
        var frames = (bytes + sizeof(float) * channels - 1) / (sizeof(float) * channels);
        while (frames > 0)
        {
            var count = Math.Min(frames, BlockFrames);
            var samples = block.AsSpan(0, count * channels);
            RenderSafely(samples);
            fixed (float* data = samples)
                SDL_PutAudioStreamData(target, (IntPtr)data, samples.Length * sizeof(float));
            frames -= count;
        }
    }

    private void RenderSafely(Span<float> samples)
    {
        try
        {
            render!(samples, Format);
        }
        catch (Exception e)
        {
            // An exception must not unwind into SDL's thread: play silence, report the first one.
            samples.Clear();
            if (Interlocked.Exchange(ref faulted, 1) == 0)
                Log.Warning($"Failed to render audio '{Driver}': {e.Message}");
        }
    }
}
