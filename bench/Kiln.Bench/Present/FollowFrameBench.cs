using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Present;

/// <summary>A frame of 1,000 objects following 1,000 targets against a frame of the same objects without the follow.</summary>
[MemoryDiagnoser]
public class FollowFrameBench
{
    private const int Count = 1000;
    private HeadlessHost host = null!;

    private void Populate(bool follow)
    {
        host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
        {
            var target = new GameObject("target").transform;
            target.position = new Vector3(i, 0, 0);
            var follower = new GameObject("follower");
            if (follow)
                TransformFollow.CreateSingle(follower)!.Bind(target, Vector3.UnitY, true);
        }
        host.Step(1f / 60f, 3);
    }

    [GlobalSetup(Target = nameof(ObjectsWithoutFollowFrame))]
    public void SetupIdle() => Populate(follow: false);

    [GlobalSetup(Target = nameof(ThousandFollowsFrame))]
    public void SetupFollow() => Populate(follow: true);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void ObjectsWithoutFollowFrame() => host.Step(1f / 60f);

    [Benchmark]
    public void ThousandFollowsFrame() => host.Step(1f / 60f);
}
