/*
 * Checks the order and number of events raised by a scene change, with and without a group of
 * paths to load. The constructor adds the scene manager to Boot and records four events as text in
 * one list, so tests can compare positions as well as counts.
 */
using Kiln.Event;
using Kiln.Load;
using Kiln.Tests.Support;

namespace Kiln.Tests.Load;

[Collection(ResourceCollection.Name)]
public sealed class SceneManagerTests : LoadTest
{
    private readonly List<string> events = [];

    public SceneManagerTests()
    {
        Boot.AddComponent<SceneManager>();
        foreach (var name in new[] { LoadEvent.SCENE_ON_INIT, LoadEvent.SCENE_ON_LOADING, LoadEvent.SCENE_ON_LOADED, LoadEvent.SCENE_ON_READY })
        {
            // An entry is the name, a colon and the payload. Floats keep at most two decimals, so
            // a progress of 1f becomes "SCENE_ON_LOADING:1".
            EventManager.Add2(name, (n, payload) => events.Add(n + ":" + (payload is float p ? p.ToString("0.##") : payload)));
        }
    }

    [Fact]
    public void AChangeWithoutScenesOrPathsIsLoadedAtOnceAndReadyAFrameLater()
    {
        SceneManager.LoadByName("Town", null);
        Assert.Equal(["SCENE_ON_INIT:Town", "SCENE_ON_LOADED:Town"], events);
        Step();
        Assert.Equal("SCENE_ON_READY:Town", events[^1]);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void AChangeReportsItsGroupProgressAndANewChangeCancelsTheEarlierGroup()
    {
        File.WriteAllBytes(Path.Combine(Stream, "a.ubos"), Bundles.Make("a.ubos"));
        File.WriteAllBytes(Path.Combine(Stream, "b.ubos"), Bundles.Make("b.ubos"));
        SceneManager.AddPaths(["a.ubos", "b.ubos"]);
        SceneManager.LoadByName("Town", "");
        // No frame has been stepped since the Town change, so its group is still pending when
        // Castle replaces it.
        SceneManager.AddPath("b.ubos");
        SceneManager.LoadByName("Castle", "");
        StepUntil(() => events.Contains("SCENE_ON_READY:Castle"));
        // Thirty further frames give a repeated or late Town event the chance to appear before the
        // counts are checked.
        Host.Step(1f / 60f, 30);

        Assert.Equal(1, events.Count(e => e == "SCENE_ON_LOADED:Castle"));
        Assert.Equal(1, events.Count(e => e == "SCENE_ON_READY:Castle"));
        Assert.DoesNotContain("SCENE_ON_LOADED:Town", events);
        Assert.True(Cache.Has("b.ubos"));
        Assert.Contains("SCENE_ON_LOADING:1", events);
        Assert.True(events.IndexOf("SCENE_ON_LOADED:Castle") > events.LastIndexOf("SCENE_ON_LOADING:1"));
    }
}
