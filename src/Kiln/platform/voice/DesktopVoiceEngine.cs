using System.Collections.Concurrent;
using Kiln.Audio;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Util;
using Microsoft.Win32.SafeHandles;

namespace GameCore;

/// <summary>
/// The voice engine of the desktop: records the first microphone into a file in the voice byte format, plays
/// files through the voice channel of the audio manager and talks to the voice service on this machine. Requests
/// start on the calling thread and go on on the thread pool; their completions wait in a queue until
/// <see cref="Poll"/> raises them. A stopped recording's file is written when it is first needed: by its upload,
/// meanwhile, or else by the next call that reads files, at the latest the next <see cref="Poll"/>.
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
    private Held? unwritten;
    private Held? recorded;
    private Decoded? decoded;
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
        WriteRecording();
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
                var granted = await live.ApplyKeyAsync(id, key, open, Timeout(msTimeout)).ConfigureAwait(false);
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
        WriteRecording();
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

    /// <summary>Ends the recording; its file in the voice byte format is written when it is first needed.</summary>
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
        // Packed while recording, in memory: the file gets one write, and the upload sends these bytes without reading it.
        using (packing)
        {
            packing.PackUpTo(clip, count);
            unwritten = new Held(path, packing.Finish());
        }
        recorded = Drop(recorded, path);
        decoded = Drop(decoded, path);
        return VoiceCode.GV_OK;
    }

    public int UploadRecordedFile(string filePath, int msTimeout)
    {
        if (service is not { } live)
            return VoiceCode.GV_ERR_NOT_INIT;
        if (string.IsNullOrEmpty(filePath))
            return VoiceCode.GV_ERR_PARAM;
        ReadOnlyMemory<byte>? held = null;
        Held? toWrite = null;
        if (unwritten is { } stopped && stopped.Path == filePath)
        {
            // The file of a stopped recording is written on the pool while its bytes are sent; the completion waits for both.
            unwritten = null;
            recorded = stopped;
            held = stopped.Bytes;
            toWrite = stopped;
        }
        else
        {
            WriteRecording();
            if (!File.Exists(filePath))
            {
                Log.Error("Failed to read voice recording '" + filePath + "': there is no such file.");
                return VoiceCode.GV_ERR_FILE;
            }
            // The bytes of a recording this engine wrote are still held; any other file is read on the pool.
            if (recorded is { } last && last.Path == filePath)
                held = last.Bytes;
        }
        _ = Run(async () =>
        {
            var sending = Guard(() => Upload(live, filePath, held, msTimeout), e => new Completion(Kind.Upload, VoiceCode.GV_ON_UPLOAD_RECORD_ERROR, filePath, Reason: e.Message));
            // Queued once the request is on its way, which the queueing would otherwise delay.
            if (toWrite is not null)
            {
                var writing = Task.Run(() => WriteFile(toWrite.Path, toWrite.Bytes));
                try
                {
                    await writing.ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return new Completion(Kind.Upload, VoiceCode.GV_ON_UPLOAD_RECORD_ERROR, filePath, Reason: "Failed to write voice recording '" + filePath + "': " + e.Message);
                }
            }
            return await sending.ConfigureAwait(false);
        }, e => new Completion(Kind.Upload, VoiceCode.GV_ON_UPLOAD_RECORD_ERROR, filePath, Reason: e.Message));
        return VoiceCode.GV_OK;
    }

    private static async Task<Completion> Upload(VoiceService live, string filePath, ReadOnlyMemory<byte>? held, int msTimeout)
    {
        try
        {
            ReadOnlyMemory<byte> bytes;
            try
            {
                // A plain read on the pool is quicker here than the pool's asynchronous file reads.
                bytes = held ?? await Task.Run(() => File.ReadAllBytes(filePath)).ConfigureAwait(false);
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
    }

    public int DownloadRecordedFile(string fileID, string downloadFilePath, int msTimeout)
    {
        if (service is not { } live)
            return VoiceCode.GV_ERR_NOT_INIT;
        if (string.IsNullOrEmpty(fileID) || string.IsNullOrEmpty(downloadFilePath))
            return VoiceCode.GV_ERR_PARAM;
        _ = Run(async () =>
        {
            var downloading = live.DownloadAsync(fileID, Timeout(msTimeout));
            // The temporary file is made on the pool while the request is under way; whatever does not land it removes it.
            var part = Task.Run(() => Part.Open(downloadFilePath));
            Task? writing = null;
            try
            {
                var bytes = await downloading.ConfigureAwait(false);
                // The file is written on the pool while the clip is made here, so that playing it needs neither a read
                // nor an unpack; the completion waits for both, and a failed write leaves no file.
                writing = Task.Run(async () => (await part.ConfigureAwait(false)).Land(bytes));
                var clip = Decode(bytes);
                try
                {
                    await writing.ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return new Completion(Kind.Download, VoiceCode.GV_ON_DOWNLOAD_RECORD_ERROR, downloadFilePath, fileID, Reason: "Failed to write voice message '" + downloadFilePath + "': " + e.Message);
                }
                return new Completion(Kind.Download, VoiceCode.GV_ON_DOWNLOAD_RECORD_DONE, downloadFilePath, fileID, Clip: clip);
            }
            catch (TimeoutException e)
            {
                return new Completion(Kind.Download, VoiceCode.GV_ON_DOWNLOAD_RECORD_TIMEOUT, downloadFilePath, fileID, Reason: e.Message);
            }
            finally
            {
                if (writing is null)
                    await Part.DiscardAsync(part).ConfigureAwait(false);
            }
        }, e => new Completion(Kind.Download, VoiceCode.GV_ON_DOWNLOAD_RECORD_ERROR, downloadFilePath, fileID, Reason: e.Message));
        return VoiceCode.GV_OK;
    }

    public int PlayRecordedFile(string downloadFilePath)
    {
        WriteRecording();
        AudioClip clip;
        try
        {
            if (decoded is { } held && held.Path == downloadFilePath)
            {
                decoded = null;
                clip = held.Clip;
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
                var text = await live.SpeechToTextAsync(fileID, Timeout(msTimeout)).ConfigureAwait(false);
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
            // A recording this engine holds answers from its bytes; a file, from its gzip header and trailer: the first 14 bytes and the last 4.
            if ((unwritten?.Path == filePath ? unwritten : recorded?.Path == filePath ? recorded : null) is { } held)
            {
                seconds = VoiceFormat.SampleCount(held.Bytes.Span) / (float)Frequency;
                bytes = held.Bytes.Length;
                return VoiceCode.GV_OK;
            }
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

    public void MoveFile(string from, string to)
    {
        if (unwritten is { } stopped && stopped.Path == from)
        {
            // Not written yet: it is written under its new name, and an older file of the old name goes.
            try
            {
                File.Delete(from);
            }
            catch (DirectoryNotFoundException)
            {
                // No folder, so no older file; the write reports what it meets.
            }
            unwritten = stopped with { Path = to };
            recorded = Drop(recorded, to);
            decoded = Drop(decoded, to);
            return;
        }
        File.Move(from, to, overwrite: true);
        unwritten = Drop(unwritten, to);
        recorded = Follow(recorded, from, to);
        decoded = Follow(decoded, from, to);
    }

    public void DeleteFile(string path)
    {
        unwritten = Drop(unwritten, path);
        recorded = Drop(recorded, path);
        decoded = Drop(decoded, path);
        File.Delete(path);
    }

    /// <summary>Moves what is held of a file along with it; what was held of the file replaced is dropped.</summary>
    private static T? Follow<T>(T? held, string from, string to) where T : class, IHeld<T> =>
        held is null || held.Path == to ? null : held.Path == from ? held.At(to) : held;

    private static T? Drop<T>(T? held, string path) where T : class, IHeld<T> => held?.Path == path ? null : held;

    /// <summary>Writes the stopped recording's file if it is still to be written; a failure is logged and the recording dropped.</summary>
    private void WriteRecording()
    {
        if (unwritten is not { } stopped)
            return;
        unwritten = null;
        try
        {
            WriteFile(stopped.Path, stopped.Bytes);
            recorded = stopped;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Failed to write voice recording '" + stopped.Path + "': " + e.Message);
        }
    }

    /// <summary>Writes a whole file, its folder made if need be; a failed write leaves no file.</summary>
    private static void WriteFile(string path, ReadOnlyMemory<byte> bytes)
    {
        var handle = OpenNew(path);
        try
        {
            using (handle)
                RandomAccess.Write(handle, bytes.Span, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Remove(path, e);
            throw;
        }
    }

    /// <summary>A new file to write, its folder made if need be; a file of the name is replaced.</summary>
    private static SafeFileHandle OpenNew(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // A new file skips the truncation, which costs as much as the rest of the write.
        try
        {
            return File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        }
        catch (IOException) when (File.Exists(path))
        {
            return File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
    }

    /// <summary>Deletes a file whose write failed; a file that cannot go is named in the failure.</summary>
    private static void Remove(string path, Exception failure)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException)
        {
            throw new IOException(failure.Message + " The partial file stays: " + again.Message, failure);
        }
    }

    /// <summary>
    /// A download's file, open under a temporary name beside its own: <see cref="Land"/> writes and renames it, so
    /// that it is there whole or not at all.
    /// </summary>
    private sealed class Part(string path, string temp, SafeFileHandle handle)
    {
        private readonly SafeFileHandle handle = handle;
        private readonly string temp = temp;

        public static Part Open(string path)
        {
            var temp = path + "." + Guid.NewGuid().ToString("N")[..12] + ".part";
            return new Part(path, temp, OpenNew(temp));
        }

        public void Land(byte[] bytes)
        {
            try
            {
                using (handle)
                    RandomAccess.Write(handle, bytes, 0);
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Remove(temp, e);
                throw;
            }
        }

        /// <summary>Closes and removes the temporary file of a download that ended without landing; one never opened has nothing to remove.</summary>
        public static async Task DiscardAsync(Task<Part> opening)
        {
            Part part;
            try
            {
                part = await opening.ConfigureAwait(false);
            }
            catch (Exception)
            {
                // The request's own failure is the one to report; a part that was never made leaves nothing.
                return;
            }
            part.handle.Dispose();
            try
            {
                File.Delete(part.temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Failed to remove voice message part '" + part.temp + "': " + e.Message);
            }
        }
    }

    /// <summary>The clip of downloaded bytes; none for bytes that do not unpack, whose playing then fails and logs.</summary>
    private static AudioClip? Decode(byte[] bytes)
    {
        try
        {
            return VoiceFormat.Decode(bytes, 1f);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The peak of the last recorded samples, 0 to 100, scaled by the microphone volume; 0 when not recording.</summary>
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
        WriteRecording();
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

    /// <summary>
    /// Starts a request on the calling thread and queues its completion from wherever it ends; a failure becomes the
    /// completion <paramref name="failed"/> gives.
    /// </summary>
    private async Task Run(Func<Task<Completion>> request, Func<Exception, Completion> failed) =>
        completions.Enqueue(await Guard(request, failed).ConfigureAwait(false));

    private static async Task<Completion> Guard(Func<Task<Completion>> request, Func<Exception, Completion> failed)
    {
        try
        {
            return await request().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or ObjectDisposedException or OperationCanceledException)
        {
            return failed(e);
        }
    }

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
                if (completion.Code != VoiceCode.GV_ON_UPLOAD_RECORD_DONE)
                    recorded = Drop(recorded, completion.Path);
                OnUploadReccordFileComplete?.Invoke(completion.Code, completion.Path, completion.Id);
                break;
            case Kind.Download:
                if (completion.Clip is { } clip)
                    decoded = new Decoded(completion.Path, clip);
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

    private readonly record struct Completion(Kind Type, int Code, string Path = "", string Id = "", string Text = "", string? Reason = null, AudioClip? Clip = null);

    private interface IHeld<out T>
    {
        string Path { get; }

        T At(string path);
    }

    /// <summary>Bytes the engine holds of a recording file, written or still to be written.</summary>
    private sealed record Held(string Path, ReadOnlyMemory<byte> Bytes) : IHeld<Held>
    {
        public Held At(string path) => this with { Path = path };
    }

    /// <summary>The clip of a downloaded file, made off the main thread.</summary>
    private sealed record Decoded(string Path, AudioClip Clip) : IHeld<Decoded>
    {
        public Decoded At(string path) => this with { Path = path };
    }
}
