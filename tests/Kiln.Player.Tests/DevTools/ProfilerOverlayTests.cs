/*
 * Drives the profiler overlay through hidden, shown and hidden again with the F3 key, on a
 * headless platform that records draws. Frame advances the world by a sixtieth of a second, with a
 * key held if asked. The readings are taken between frames and asserted at the end, so a failed
 * check can't cut the sequence short.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;
using Kiln.Player.DevTools;

namespace Kiln.Player.Tests.DevTools;

public sealed class ProfilerOverlayTests
{
    /// <summary>
    /// Holds the key for this one frame and lets it go afterwards, so the next press of the same
    /// key is a new one.
    /// </summary>
    private static void Frame(EngineWorld world, KeyCode? press = null)
    {
        if (press is { } key)
        {
            TestInput.SetKey(key, true);
        }
        world.RunFrame(1f / 60);
        if (press is { } pressed)
        {
            TestInput.SetKey(pressed, false);
        }
    }

    [Fact]
    public void F3ShowsTheFrameGraphAndFiguresDrawnOverTheGameAndF3AgainHidesThem()
    {
        using var platform = new HeadlessPlatform(640, 480);
        using var world = EngineWorld.Create(platform);
        var overlay = ProfilerOverlay.Install(world);
        // Frames are sampled while the overlay is hidden too: these five count towards the eight
        // samples expected at the end.
        for (var i = 0; i < 5; i++)
        {
            Frame(world);
        }
        var hiddenDraws = platform.RecordingDevice.DrawItems.Count;
        // The overlay's objects must not exist before it is first shown.
        var builtWhileHidden = GameObject.Find(ProfilerOverlay.ObjectName) is not null;

        Frame(world, KeyCode.F3);
        Frame(world);
        var shown = overlay.IsShown;
        var shownDraws = platform.RecordingDevice.DrawItems.Count;
        var figures = GameObject.Find(ProfilerOverlay.ObjectName + "/Panel/Figures")!.GetComponent<Text>()!.text;
        Frame(world, KeyCode.F3);
        Frame(world);

        Assert.False(builtWhileHidden);
        Assert.True(shown);
        Assert.Equal(0, hiddenDraws);
        // The panel and the graph share the white texture; the text draws from its font's.
        Assert.True(shownDraws >= 2, $"{shownDraws} draws with the overlay shown");
        foreach (var part in new[] { "frame ", "update ", "render ", "draw calls ", "batches ", "lua ", "heap ", "gc ", "net out ", "loads " })
        {
            Assert.Contains(part, figures);
        }
        Assert.False(overlay.IsShown);
        Assert.Empty(platform.RecordingDevice.DrawItems);
        // A frame's time is known when the next one starts: 9 frames ran.
        Assert.Equal(8, overlay.Samples.Count);
    }
}
