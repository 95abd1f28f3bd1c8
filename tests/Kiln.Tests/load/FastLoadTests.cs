/*
 * Guards the determinism of HostLoop in fast mode: a load of a packaged file must call back after
 * the same number of frames on each of ten runs, whatever the disk does. Each run writes a file,
 * starts a load, runs the loop for at most five frames and records how many frames passed.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Platform;
using Kiln.Load;
using Kiln.Tests.Support;

namespace Kiln.Tests.Load;

/// <summary>Back-to-back frames wait for local reads: a load completes in the same frame on every run.</summary>
[Collection(ResourceCollection.Name)]
public sealed class FastLoadTests : LoadTest
{
    [Theory]
    [InlineData("bundle")]
    [InlineData("bytes")]
    public void APackagedLoadCompletesInTheSameFrameOnEveryFastRun(string kind)
    {
        var frames = new List<int>();
        for (var run = 0; run < 10; run++)
        {
            // A new name per run keeps a cached bundle from an earlier run from answering.
            var path = $"fast{run}.ubos";
            File.WriteAllBytes(Path.Combine(Stream, path), Bundles.Make(path));
            var start = Time.frameCount;
            var done = -1;
            if (kind == "bundle")
            {
                LoadManager.LoadSingle(path, () => done = Time.frameCount);
            }
            else
            {
                LoadManager.LoadBytes(path, _ => done = Time.frameCount);
            }

            new HostLoop(Host.World) { Fast = true, MaxFrames = 5 }.Run();

            // -1 means the callback did not come within the five frames.
            Assert.NotEqual(-1, done);
            frames.Add(done - start);
        }
        Assert.Single(frames.Distinct());
        Assert.InRange(frames[0], 1, 2);
        Assert.Empty(Errors);
    }
}
