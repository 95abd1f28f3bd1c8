using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using GameCore;
using Kiln.Asset;
using Kiln.Audio;
using Kiln.Engine.Audio;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Platform;

/// <summary>
/// A 10 s voice message through the voice facade: stop and upload, then play it as a receiver would (download,
/// cache, decode, start). The baseline is a bare HttpClient POST and GET of the same bytes against the same service.
/// The idle frame is a frame of the world with the voice component polling an engine that has nothing to do.
/// </summary>
[MemoryDiagnoser]
public class VoiceRoundTripBench
{
    private const string Mic = "mic";
    private const float Frame = 1f / 60f;

    private readonly HeadlessMicrophone microphone = new(Mic);
    private readonly float[] message = [.. Enumerable.Range(0, 80000).Select(i => 0.5f * MathF.Sin(i * 0.35f))];
    private VoiceBenchService service = null!;
    private HeadlessHost host = null!;
    private DesktopVoiceEngine engine = null!;
    private HttpClient client = null!;
    private byte[] bytes = null!;
    private string persistent = null!;
    private string recorded = null!;
    private string? trippedID;
    private bool timing;

    [GlobalSetup]
    public void Setup()
    {
        service = new VoiceBenchService();
        persistent = Directory.CreateTempSubdirectory("kiln-voice-bench-").FullName;
        host = new HeadlessHost(new EngineOptions { PersistentDataPath = persistent });
        Microphone.Device = microphone;
        GCV.CreateEngine = owner => new DesktopVoiceEngine(owner.gameObject, service.Url);
        var boot = new GameObject("Boot");
        boot.AddComponent<CacheManager>();
        boot.AddComponent<AudioManager>();
        boot.AddComponent<GCV>();
        GCV.Init("app", "key", "player");
        Until(() => GCV.Instance!.hasKey);
        engine = (DesktopVoiceEngine)GCV.Instance!.Engine!;
        bytes = VoiceFormat.Encode(message);
        recorded = Path.Combine(persistent, "recorded.dat");
        File.WriteAllBytes(recorded, bytes);
        client = new HttpClient(new SocketsHttpHandler { UseProxy = false });
    }

    /// <summary>Leaves the clean-up of each trip to <see cref="AfterTrip"/>, so that a timed loop can keep it out of its times.</summary>
    public void TimeTripsAlone() => timing = true;

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        host.Dispose();
        service.Dispose();
        GCV.CreateEngine = GCV.DefaultEngine;
        Directory.Delete(persistent, true);
    }

    private void Until(Func<bool> done)
    {
        while (!done())
            host.Step(Frame);
    }

    [Benchmark(Baseline = true)]
    public int HttpClientPostAndGet()
    {
        using var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        using var posted = client.PostAsync(new Uri(service.Url + "upload"), content).GetAwaiter().GetResult();
        using var answer = JsonDocument.Parse(posted.Content.ReadAsStream());
        var id = answer.RootElement.GetProperty("fileid").GetString()!;
        return client.GetByteArrayAsync(new Uri(service.Url + "file/" + id)).GetAwaiter().GetResult().Length;
    }

    [Benchmark]
    public int VoiceMessageRoundTrip()
    {
        Record();
        return (int)Trip();
    }

    /// <summary>Records the 10 s message, up to the stop: the harness's feeding, not part of the trip.</summary>
    public void Record()
    {
        microphone.Feed(Mic, message);
        GCV.StartRecord();
        // Ten seconds of frames, as a player records them: the engine packs what it has each frame.
        for (var f = 0; f < 600; f++)
        {
            microphone.Step(Frame);
            host.Step(Frame);
        }
    }

    /// <summary>
    /// From the stop of a recording to the start of its playing on the receiving side; returns the time of the trip
    /// in milliseconds, without the harness's dropping of the sender's copy.
    /// </summary>
    public double Trip()
    {
        var watch = Stopwatch.StartNew();
        string? id = null;
        GCV.StopRecord((fileID, _) => id = fileID);
        Until(() => id is not null);
        // The receiver has no copy yet: the sender's one is dropped so that playing downloads.
        watch.Stop();
        File.Delete(GCV.CachePath(id!));
        watch.Start();
        GCV.PlayRecord(id!);
        Until(() => engine.IsPlaying);
        watch.Stop();
        trippedID = id;
        if (!timing)
            AfterTrip();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The trip's parts in milliseconds: stop and upload to the callback, play to its start, and the frame steps taken.</summary>
    public (double Upload, double Play, int Steps) TripParts()
    {
        var steps = 0;
        var watch = Stopwatch.StartNew();
        string? id = null;
        GCV.StopRecord((fileID, _) => id = fileID);
        while (id is null)
        {
            host.Step(Frame);
            steps++;
        }
        var upload = watch.Elapsed.TotalMilliseconds;
        File.Delete(GCV.CachePath(id));
        watch.Restart();
        GCV.PlayRecord(id);
        while (!engine.IsPlaying)
        {
            host.Step(Frame);
            steps++;
        }
        trippedID = id;
        return (upload, watch.Elapsed.TotalMilliseconds, steps);
    }

    /// <summary>One frame step of the world, as the trip's waiting loops take.</summary>
    public double StepAlone()
    {
        var watch = Stopwatch.StartNew();
        host.Step(Frame);
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Stops the playing of the last trip and drops its file.</summary>
    public void AfterTrip()
    {
        GCV.StopPlayRecord();
        File.Delete(GCV.CachePath(trippedID!));
    }

    /// <summary>The recorded file's trip alone: upload, download to a temporary name, rename, decode and start playing.</summary>
    [Benchmark]
    public int RecordedFileRoundTrip()
    {
        string? id = null;
        void Uploaded(int code, string path, string fileID) => id = fileID;
        engine.OnUploadReccordFileComplete += Uploaded;
        engine.UploadRecordedFile(recorded, GCV.FileTimeout);
        Until(() => id is not null);
        engine.OnUploadReccordFileComplete -= Uploaded;
        var downloaded = false;
        void Downloaded(int code, string path, string fileID) => downloaded = true;
        engine.OnDownloadRecordFileComplete += Downloaded;
        var temp = GCV.CachePath(id!) + ".part";
        engine.DownloadRecordedFile(id!, temp, GCV.FileTimeout);
        Until(() => downloaded);
        engine.OnDownloadRecordFileComplete -= Downloaded;
        File.Move(temp, GCV.CachePath(id!), true);
        engine.PlayRecordedFile(GCV.CachePath(id!));
        engine.StopPlayFile();
        File.Delete(GCV.CachePath(id!));
        return id!.Length;
    }

    [Benchmark]
    public void IdleFrameWithVoice() => host.Step(Frame);
}
