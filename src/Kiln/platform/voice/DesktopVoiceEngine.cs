using System.Collections.Concurrent;
using Kiln.Audio;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace GameCore;

/// <summary>
/// The voice engine of the desktop: records the first microphone into a file in the voice byte format, plays
/// files through the voice channel of the audio manager and talks to the voice service on this machine. Requests
/// run on the thread pool; their completions wait in a queue until <see cref="Poll"/> raises them.
/// </summary>
public sealed class DesktopVoiceEngine : IVoiceEngine
{
    public const int MaxRecordSeconds = 60;
    public const int Frequency = AudioRecord.RECORD_FREQUENCY;

    private const int LevelWindow = 256;

    // Half a second of samples: the compressor costs far more per call than per byte.
    private const int PackStretch = Frequency / 2;

    // A message packs to a fraction of a byte per sample.
    private const int PackedGuess = Frequency * 4;

    private readonly GameObject host;
    private readonly string? serviceUrl;
    private readonly ConcurrentQueue<Completion> completions = new();
    private readonly float[] levelSamples = new float[LevelWindow];
    private VoiceService? service;
    private string appID = string.Empty;
    private string appKey = string.Empty;
    private string openID = string.Empty;
    private string? recordingPath;
    private string? recordingDevice;
    private AudioClip? recordingClip;
    private VoicePacker? packer;
    private AudioClip? microphoneClip;
    private AudioClr? player;
    private Held? recorded;
    private Held? unpacked;
    private string? playingPath;
    private bool paused;
    private int micVolume = 100;
    private int speakerVolume = 100;

    /// <param name="host">The object the player is added to.</param>
    /// <param name="serviceUrl">The service's loopback address; none means there is no service.</param>
    public DesktopVoiceEngine(GameObject host, string? serviceUrl)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.serviceUrl = serviceUrl;
    }

    public event Action<int>? OnApplyMessageKeyComplete;

    public event Action<int, string, string>? OnUploadReccordFileComplete;

    public event Action<int, string, string>? OnDownloadRecordFileComplete;

    public event Action<int, string>? OnPlayRecordFilComplete;

    public event Action<int, string, string>? OnSpeechToText;

    /// <summary>The mode last set; the service transcribes in either.</summary>
    public int Mode { get; private set; }

    public bool IsRecording => recordingClip is not null;

    public bool IsPlaying => playingPath is not null;

    /// <summary>The file playing; none when idle.</summary>
    public string? PlayingFile => playingPath;

    public void SetAppInfo(string appID, string appKey, string openID)
    {
        this.appID = appID ?? string.Empty;
        this.appKey = appKey ?? string.Empty;
        this.openID = openID ?? string.Empty;
    }

    public int Init()
    {
        if (service is not null)
            return VoiceCode.GV_OK;
        if (string.IsNullOrWhiteSpace(serviceUrl))
        {
            Log.Error("Failed to open the voice service '': " + EngineEnvironment.VoiceVariable + " names no service.");
            return VoiceCode.GV_ERR_NO_SERVICE;
        }
        try
        {
            service = new VoiceService(serviceUrl.Trim());
        }
        catch (ArgumentException e)
        {
            Log.Error(e.Message);
            return VoiceCode.GV_ERR_NO_SERVICE;
        }
        return VoiceCode.GV_OK;
    }

    public int SetMode(int mode)
    {
        Mode = mode;
        return VoiceCode.GV_OK;
    }

    public int Poll()
    {
        while (completions.TryDequeue(out var completion))
            Raise(completion);
        if (recordingClip is { } clip && packer is { } recording)
        {
            var recorded = Math.Min(Microphone.GetPosition(recordingDevice), clip.Samples);
            if (recorded - recording.Packed >= PackStretch)
                recording.PackUpTo(clip, recorded);
        }
        if (playingPath is not null && !paused && player is { IsDestroyed: false, isPlaying: false })
        {
            var path = playingPath;
            playingPath = null;
            OnPlayRecordFilComplete?.Invoke(VoiceCode.GV_ON_PLAYFILE_DONE, path);
        }
        return VoiceCode.GV_OK;
    }

    public int Pause()
    {
        paused = true;
        if (player is { IsDestroyed: false, Source: { } source })
            source.Pause();
        return VoiceCode.GV_OK;
    }

    public int Resume()
    {
        paused = false;
        if (player is { IsDestroyed: false, Source: { } source })
            source.UnPause();
        return VoiceCode.GV_OK;
    }

    public int ApplyMessageKey(int msTimeout)
    {
        if (service is not { } live)
            return VoiceCode.GV_ERR_NOT_INIT;
        var (id, key, open) = (appID, appKey, openID);
        _ = Run(async () =>
        {
            try
            {
                var granted = await live.ApplyKeyAsync(id, key, open, Timeout(msTimeout));
                return new Completion(Kind.Key, granted ? VoiceCode.GV_ON_MESSAGE_KEY_APPLIED_SUCC : VoiceCode.GV_ON_MESSAGE_KEY_APPLIED_REFUSED);
            }
            catch (TimeoutException e)
            {
                return new Completion(Kind.Key, VoiceCode.GV_ON_MESSAGE_KEY_APPLIED_TIMEOUT, Reason: e.Message);
            }
        }, e => new Completion(Kind.Key, VoiceCode.GV_ON_MESSAGE_KEY_APPLIED_SVR_ERR, Reason: e.Message));
        return VoiceCode.GV_OK;
    }

    public int StartRecording(string filePath)
    {
        if (string.IsNullOrEmpty(filePath))
            return VoiceCode.GV_ERR_PARAM;
        if (recordingClip is not null)
            return VoiceCode.GV_ERR_FAILED;
        var devices = Microphone.Devices;
        if (devices.Length == 0)
            return VoiceCode.GV_ERR_NO_MICROPHONE;
        // One clip of the longest recording serves every recording: a new one would be 60 s of samples each time.
        microphoneClip ??= AudioClip.Create("Voice", MaxRecordSeconds * Frequency, 1, Frequency);
        var clip = Microphone.Device.Start(devices[0], false, microphoneClip);
        if (clip is null)
            return VoiceCode.GV_ERR_NO_MICROPHONE;
        recordingDevice = devices[0];
        recordingClip = clip;
        packer?.Dispose();
        packer = new VoicePacker(PackedGuess);
        recordingPath = filePath;
        return VoiceCode.GV_OK;
    }

    /// <summary>Ends the recording and writes what was recorded to its file in the voice byte format.</summary>
    public int StopRecording()
    {
        if (recordingClip is not { } clip || recordingPath is not { } path)
            return VoiceCode.GV_ERR_NOT_RECORDING;
        var count = Math.Min(Microphone.GetPosition(recordingDevice), clip.Samples);
        Microphone.End(recordingDevice);
        var packing = packer!;
        packer = null;
        recordingClip = null;
        recordingDevice = null;
        recordingPath = null;
        try
        {
            // Packed while recording, in memory: the file gets one write, and the upload sends these bytes without reading it.
            ReadOnlyMemory<byte> bytes;
            using (packing)
            {
                packing.PackUpTo(clip, count);
                bytes = packing.Finish();
            }
            recorded = null;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(path, bytes.Span);
            recorded = new Held(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Failed to write voice recording '" + path + "': " + e.Message);
            return VoiceCode.GV_ERR_FILE;
        }
        return VoiceCode.GV_OK;
    }

    public int UploadRecordedFile(string filePath, int msTimeout)
    {
        if (service is not { } live)
            return VoiceCode.GV_ERR_NOT_INIT;
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath))
        {
            Log.Error("Failed to read voice recording '" + filePath + "': there is no such file.");
            return VoiceCode.GV_ERR_FILE;
        }
        // The bytes of a recording this engine wrote are still held; any other file is read on the worker.
        var held = recorded is { } last && last.Path == filePath ? last.Bytes : (ReadOnlyMemory<byte>?)null;
        recorded = null;
        _ = Run(async () =>
        {
            try
            {
                // As with downloads, a plain read is quicker here than the pool's asynchronous file reads.
                ReadOnlyMemory<byte> bytes;
                try
                {
                    bytes = held ?? File.ReadAllBytes(filePath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return new Completion(Kind.Upload, VoiceCode.GV_ON_UPLOAD_RECORD_ERROR, filePath, Reason: "Failed to read voice recording '" + filePath + "': " + e.Message);
                }
                var fileID = await live.UploadAsync(bytes, Timeout(msTimeout)).ConfigureAwait(false);
                return new Completion(Kind.Upload, VoiceCode.GV_ON_UPLOAD_RECORD_DONE, filePath, fileID);
            }
            catch (TimeoutException e)
            {
                return new Completion(Kind.Upload, VoiceCode.GV_ON_UPLOAD_RECORD_TIMEOUT, filePath, Reason: e.Message);
            }
        }, e => new Completion(Kind.Upload, VoiceCode.GV_ON_UPLOAD_RECORD_ERROR, filePath, Reason: e.Message));
        return VoiceCode.GV_OK;
    }

    public int DownloadRecordedFile(string fileID, string downloadFilePath, int msTimeout)
    {
        if (service is not { } live)
            return VoiceCode.GV_ERR_NOT_INIT;
        if (string.IsNullOrEmpty(fileID) || string.IsNullOrEmpty(downloadFilePath))
            return VoiceCode.GV_ERR_PARAM;
        _ = Run(async () =>
        {
            try
            {
                var bytes = await live.DownloadAsync(fileID, Timeout(msTimeout));
                // Unpacked here, off the main thread, so that playing it needs neither a read of the file nor an unpack;
                // a second pool task for it costs more than it saves on a loaded machine.
                var samples = Unpack(bytes);
                // Already off the main thread: a plain write is quicker than the pool's asynchronous file writes.
                File.WriteAllBytes(downloadFilePath, bytes);
                return new Completion(Kind.Download, VoiceCode.GV_ON_DOWNLOAD_RECORD_DONE, downloadFilePath, fileID, Samples: samples);
            }
            catch (TimeoutException e)
            {
                return new Completion(Kind.Download, VoiceCode.GV_ON_DOWNLOAD_RECORD_TIMEOUT, downloadFilePath, fileID, Reason: e.Message);
            }
        }, e => new Completion(Kind.Download, VoiceCode.GV_ON_DOWNLOAD_RECORD_ERROR, downloadFilePath, fileID, Reason: e.Message));
        return VoiceCode.GV_OK;
    }

    public int PlayRecordedFile(string downloadFilePath)
    {
        AudioClip clip;
        try
        {
            if (unpacked is { } held && held.Path == downloadFilePath)
            {
                unpacked = null;
                clip = VoiceFormat.ToClip(held.Bytes.Span, 1f);
            }
            else
            {
                clip = VoiceFormat.Decode(File.ReadAllBytes(downloadFilePath), 1f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
        {
            Log.Error("Failed to play voice message '" + downloadFilePath + "': " + e.Message);
            return VoiceCode.GV_ERR_FILE;
        }
        if (player is null || player.IsDestroyed)
            player = AudioManager.Instance is null ? null : AudioClr.Create(host, AudioType.Voice);
        if (player is null)
        {
            Log.Error("Failed to play voice message '" + downloadFilePath + "': there is no audio manager.");
            return VoiceCode.GV_ERR_PLAYER;
        }
        player.PlayClip(clip, false);
        playingPath = downloadFilePath;
        return VoiceCode.GV_OK;
    }

    public int StopPlayFile()
    {
        if (player is { IsDestroyed: false })
            player.Stop();
        playingPath = null;
        return VoiceCode.GV_OK;
    }

    public int SpeechToText(string fileID, int language, int msTimeout)
    {
        if (service is not { } live)
            return VoiceCode.GV_ERR_NOT_INIT;
        if (string.IsNullOrEmpty(fileID))
            return VoiceCode.GV_ERR_PARAM;
        _ = Run(async () =>
        {
            try
            {
                var text = await live.SpeechToTextAsync(fileID, Timeout(msTimeout));
                return new Completion(Kind.Text, VoiceCode.GV_ON_STT_SUCC, Id: fileID, Text: text);
            }
            catch (TimeoutException e)
            {
                return new Completion(Kind.Text, VoiceCode.GV_ON_STT_TIMEOUT, Id: fileID, Reason: e.Message);
            }
        }, e => new Completion(Kind.Text, VoiceCode.GV_ON_STT_FAILED, Id: fileID, Reason: e.Message));
        return VoiceCode.GV_OK;
    }

    public int GetFileParam(string filePath, out int bytes, out float seconds)
    {
        bytes = 0;
        seconds = 0;
        try
        {
            // The gzip header and trailer say it all: the first 14 bytes and the last 4.
            using var handle = File.OpenHandle(filePath);
            var length = RandomAccess.GetLength(handle);
            if (length > VoiceService.MaxFileBytes)
                throw new InvalidDataException("Failed to read voice data: " + length + " bytes are more than " + VoiceService.MaxFileBytes + ".");
            Span<byte> probe = stackalloc byte[18];
            if (length < probe.Length)
            {
                probe = probe[..RandomAccess.Read(handle, probe, 0)];
            }
            else
            {
                RandomAccess.Read(handle, probe[..14], 0);
                RandomAccess.Read(handle, probe[14..], length - 4);
            }
            seconds = VoiceFormat.SampleCount(probe) / (float)Frequency;
            bytes = (int)length;
            return VoiceCode.GV_OK;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
        {
            Log.Error("Failed to read voice file '" + filePath + "': " + e.Message);
            return VoiceCode.GV_ERR_FILE;
        }
    }

    /// <summary>The peak of the last recorded samples, 0 to 100, scaled by the microphone volume; 0 when not recording.</summary>
    public void MoveFile(string from, string to)
    {
        File.Move(from, to, overwrite: true);
        recorded = Follow(recorded, from, to);
        unpacked = Follow(unpacked, from, to);
    }

    /// <summary>Moves what is held of a file along with it; what was held of the file replaced is dropped.</summary>
    private static Held? Follow(Held? held, string from, string to) =>
        held is null || held.Path == to ? null : held.Path == from ? held with { Path = to } : held;

    /// <summary>The unpacked samples of downloaded bytes; none for bytes that do not unpack, whose playing then fails and logs.</summary>
    private static byte[]? Unpack(byte[] bytes)
    {
        try
        {
            return VoiceFormat.Unpack(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            return null;
        }
    }

    public int GetMicLevel()
    {
        if (recordingClip is not { } clip)
            return 0;
        var end = Math.Min(Microphone.GetPosition(recordingDevice), clip.Samples);
        var count = Math.Min(end, LevelWindow);
        if (count == 0)
            return 0;
        var window = levelSamples.AsSpan(0, count);
        clip.GetData(window, end - count);
        var peak = 0f;
        foreach (var sample in window)
            peak = Math.Max(peak, Math.Abs(sample));
        return (int)Math.Round(Math.Min(peak, 1f) * micVolume);
    }

    /// <summary>The speaker volume while a message plays, else 0.</summary>
    public int GetSpeakerLevel() => playingPath is null ? 0 : speakerVolume;

    public int SetMicVolume(int volume)
    {
        micVolume = Math.Clamp(volume, 0, 100);
        return VoiceCode.GV_OK;
    }

    public int SetSpeakerVolume(int volume)
    {
        speakerVolume = Math.Clamp(volume, 0, 100);
        return VoiceCode.GV_OK;
    }

    public void Dispose()
    {
        if (recordingClip is not null)
            Microphone.End(recordingDevice);
        recordingClip = null;
        packer?.Dispose();
        packer = null;
        if (player is { IsDestroyed: false })
            EngineObject.Destroy(player);
        player = null;
        playingPath = null;
        service?.Dispose();
        service = null;
    }

    private static TimeSpan Timeout(int ms) => TimeSpan.FromMilliseconds(Math.Max(1, ms));

    /// <summary>Runs a request off the main thread and queues its completion; a failure becomes the completion <paramref name="failed"/> gives.</summary>
    private Task Run(Func<Task<Completion>> request, Func<Exception, Completion> failed) => Task.Run(async () =>
    {
        Completion completion;
        try
        {
            completion = await request();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or ObjectDisposedException or OperationCanceledException)
        {
            completion = failed(e);
        }
        completions.Enqueue(completion);
    });

    /// <summary>Logs a failure's reason on the main thread, then raises the completion's event.</summary>
    private void Raise(in Completion completion)
    {
        if (completion.Reason is { } reason)
            Log.Error(reason);
        switch (completion.Type)
        {
            case Kind.Key:
                OnApplyMessageKeyComplete?.Invoke(completion.Code);
                break;
            case Kind.Upload:
                OnUploadReccordFileComplete?.Invoke(completion.Code, completion.Path, completion.Id);
                break;
            case Kind.Download:
                if (completion.Samples is { } samples)
                    unpacked = new Held(completion.Path, samples);
                OnDownloadRecordFileComplete?.Invoke(completion.Code, completion.Path, completion.Id);
                break;
            default:
                OnSpeechToText?.Invoke(completion.Code, completion.Id, completion.Text);
                break;
        }
    }

    private enum Kind
    {
        Key,
        Upload,
        Download,
        Text,
    }

    private readonly record struct Completion(Kind Type, int Code, string Path = "", string Id = "", string Text = "", string? Reason = null, byte[]? Samples = null);

    /// <summary>Bytes the engine holds of a file it wrote or downloaded.</summary>
    private sealed record Held(string Path, ReadOnlyMemory<byte> Bytes);
}
