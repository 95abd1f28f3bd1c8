/*
 * Records from SDL devices into audio clips, with at most one session per device name. Both Start
 * overloads go through Begin, which opens a stream and stores a Session. SDL's thread then calls
 * OnDataRecorded, which finds the Session through its GCHandle and drains the samples into the
 * recording. End tears one session down and Dispose all of them.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Kiln.Desktop.Audio;

/// <summary>
/// SDL3 recording devices. Each recording opens its device as an audio stream that converts to mono float at
/// the recording's rate; SDL's device thread hands the samples over as they arrive and they go straight into
/// the recording clip. Call from the main thread.
/// </summary>
public sealed unsafe class Sdl3Microphone : IMicrophoneDevice, IDisposable
{
    /// <summary>
    /// Keyed by the name Find resolved, not the one the caller passed. A session can remain after
    /// its recording has stopped, until End or the next start on that device.
    /// </summary>
    private readonly Dictionary<string, Session> sessions = new(StringComparer.Ordinal);
    /// <summary>
    /// True when this instance holds a use of the audio subsystem, which Dispose must then give
    /// back. When false, no devices are listed, so Start returns null.
    /// </summary>
    private readonly bool started;

    public Sdl3Microphone()
    {
        started = Sdl3AudioSubsystem.Acquire();
        if (!started)
            Log.Warning($"Failed to start microphones 'sdl': {SDL_GetError()}.");
    }

    public IReadOnlyList<string> DeviceNames => [.. Devices().Select(d => d.Name)];

    public AudioClip? Start(string? deviceName, bool loop, int lengthSeconds, int frequency) =>
        Begin(deviceName, name => MicrophoneRecording.Begin(name, loop, lengthSeconds, frequency));

    public AudioClip? Start(string? deviceName, bool loop, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Begin(deviceName, _ => new MicrophoneRecording(clip, loop));
    }

    /// <summary>
    /// Returns null when no device matches, the device is already recording or its stream cannot be
    /// opened. The recording is created only after the first two checks, with the resolved device
    /// name.
    /// </summary>
    private AudioClip? Begin(string? deviceName, Func<string, MicrophoneRecording> begin)
    {
        var device = Find(deviceName);
        if (device is null || sessions.TryGetValue(device.Value.Name, out var running) && running.Recording.IsRecording)
            return null;
        // Clears a finished session under this name; replacing its entry below would otherwise
        // leak its stream and handle.
        End(device.Value.Name);

        var recording = begin(device.Value.Name);
        // Taken from the clip, because a caller's own clip brings its own rate and the stream must
        // convert to that.
        var frequency = recording.Clip.Frequency;
        var session = new Session(recording);
        var streamFormat = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = frequency };
        session.Stream = SDL_OpenAudioDeviceStream(device.Value.Id, &streamFormat, &OnDataRecorded, GCHandle.ToIntPtr(session.Handle));
        if (session.Stream == null)
        {
            Log.Warning($"Failed to start recording '{device.Value.Name}': {SDL_GetError()}.");
            session.Handle.Free();
            return null;
        }
        sessions[device.Value.Name] = session;
        // SDL opens the device paused, so samples start to flow only now that the session is
        // stored.
        SDL_ResumeAudioStreamDevice(session.Stream);
        return recording.Clip;
    }

    public void End(string? deviceName)
    {
        if (Find(deviceName) is not { } device || !sessions.Remove(device.Name, out var session))
            return;
        // The order matters: the callback resolves the handle, so the stream must be destroyed
        // before the handle is freed.
        session.Recording.Stop();
        SDL_DestroyAudioStream(session.Stream);
        session.Handle.Free();
    }

    public bool IsRecording(string? deviceName) =>
        Find(deviceName) is { } device && sessions.TryGetValue(device.Name, out var session) && session.Recording.IsRecording;

    /// <summary>
    /// Gives 0 when the device is unknown or has no session; a stopped recording still reports its
    /// position until its session is removed.
    /// </summary>
    public int GetPosition(string? deviceName) =>
        Find(deviceName) is { } device && sessions.TryGetValue(device.Name, out var session) ? session.Recording.Position : 0;

    public void Dispose()
    {
        // Loops over a copy of the names, since End removes entries. The subsystem is released
        // after that, once the streams are gone.
        foreach (var name in sessions.Keys.ToArray())
            End(name);
        if (started)
            Sdl3AudioSubsystem.Release();
    }

    private List<(SDL_AudioDeviceID Id, string Name)> Devices()
    {
        var devices = new List<(SDL_AudioDeviceID, string)>();
        if (!started)
            return devices;
        using var ids = SDL_GetAudioRecordingDevices();
        if (ids is null)
            return devices;
        // A device without a name is numbered by its place in the list, so the second becomes
        // "Microphone 2".
        for (var i = 0; i < ids.Count; i++)
            devices.Add((ids[i], SDL_GetAudioDeviceName(ids[i]) ?? $"Microphone {i + 1}"));
        return devices;
    }

    /// <summary>
    /// Null or empty picks the first device listed; otherwise the name must match exactly, and the
    /// first of two equal names wins.
    /// </summary>
    private (SDL_AudioDeviceID Id, string Name)? Find(string? deviceName)
    {
        foreach (var device in Devices())
        {
            if (string.IsNullOrEmpty(deviceName) || device.Name == deviceName)
                return device;
        }

        return null;
    }

    /// <summary>
    /// Native code calls this directly, so it has to be static and gets its Session through the
    /// user data pointer.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDataRecorded(IntPtr userdata, SDL_AudioStream* stream, int additionalBytes, int totalBytes)
    {
        if (GCHandle.FromIntPtr(userdata).Target is Session session)
            session.Drain(stream);
    }

    private sealed class Session
    {
        private readonly float[] buffer = new float[4096];

        public Session(MicrophoneRecording recording)
        {
            Recording = recording;
            Handle = GCHandle.Alloc(this);
        }

        public MicrophoneRecording Recording { get; }

        /// <summary>
        /// A normal handle, which keeps the Session alive while SDL holds nothing but its pointer
        /// value. Whoever removes the session must free it.
        /// </summary>
        public GCHandle Handle { get; }

        /// <summary>
        /// Set after construction, because opening the stream already needs the handle.
        /// </summary>
        public SDL_AudioStream* Stream { get; set; }

        /// <summary>Moves what the stream holds into the recording; runs on SDL's device thread.</summary>
        public void Drain(SDL_AudioStream* stream)
        {
            int bytes;
            fixed (float* data = buffer)
            {
                // SDL returns a byte count: 4096 bytes are 1024 mono samples. Zero (empty) and
                // negative (error) both end the loop.
                while ((bytes = SDL_GetAudioStreamData(stream, (IntPtr)data, buffer.Length * sizeof(float))) > 0)
                    Recording.Write(buffer.AsSpan(0, bytes / sizeof(float)));
            }
        }
    }
}
