using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using ClipPlayer = Kiln.Engine.Animation.Animation;

namespace Kiln.Bench.Animation;

/// <summary>
/// 1,000 characters each playing a looping clip of three curves (local position x, y and z): one frame of the clip
/// players, against a hand-written loop that evaluates the same curves at the same times into the same transforms.
/// </summary>
[MemoryDiagnoser]
public class ClipSamplingBench
{
    private const int Count = 1000;
    private const float Length = 2f;
    private HeadlessHost host = null!;
    private AnimationCurve x = null!;
    private AnimationCurve y = null!;
    private AnimationCurve z = null!;
    private Transform[] transforms = null!;
    private ClipPlayer[] players = null!;
    private float[] times = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        x = Curve(0f, 1f, -1f, 0.5f, 0f);
        y = Curve(0f, 0.3f, 0f, 0.3f, 0f);
        z = Curve(2f, 1f, 0f, -1f, 2f);
        var clip = new AnimationClip("walk") { wrapMode = WrapMode.Loop, length = Length };
        clip.SetCurve("", "localPosition.x", x);
        clip.SetCurve("", "localPosition.y", y);
        clip.SetCurve("", "localPosition.z", z);
        transforms = new Transform[Count];
        times = new float[Count];
        players = new ClipPlayer[Count];
        for (var i = 0; i < Count; i++)
        {
            var player = new GameObject("character").AddComponent<ClipPlayer>();
            player.playAutomatically = false;
            player.AddClip(clip, "walk");
            player.Play("walk");
            player["walk"]!.time = i * 0.01f;
            transforms[i] = player.transform;
            players[i] = player;
            times[i] = i * 0.01f;
        }
        host.Step(1f / 60f, 3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void HandWrittenLoop()
    {
        const float delta = 1f / 60f;
        for (var i = 0; i < transforms.Length; i++)
        {
            var t = (times[i] += delta) % Length;
            transforms[i].localPosition = new Vector3(x.Evaluate(t), y.Evaluate(t), z.Evaluate(t));
        }
    }

    /// <summary>The frame stage that advances and samples every clip player.</summary>
    [Benchmark]
    public void ClipPlayers() => AnimationStage.Current.Run();

    /// <summary>Sampling alone, without advancing the clips' times.</summary>
    [Benchmark]
    public void SampleOnly()
    {
        foreach (var p in players)
        {
            p.Sample();
        }
    }


    private static AnimationCurve Curve(params float[] values)
    {
        var keys = new Keyframe[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            keys[i] = new Keyframe(i * Length / (values.Length - 1), values[i]);
        }
        return new AnimationCurve(keys);
    }
}
