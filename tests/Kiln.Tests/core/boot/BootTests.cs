/*
 * Tests the start of the game on a headless engine set up as a Linux editor. BootObject builds the
 * object tree that GameMain expects, and the tests check the managers it attaches, its error lines
 * for a missing child or an unsupported platform, and the folders derived from the engine's paths.
 * Two further tests cover the component singleton and the frame counter.
 */
using GameCore;
using Kiln.Base;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Event;
using Kiln.Tests.Support;

namespace Kiln.Tests.Core.Boot;

public class BootTests : FrameworkTest
{
    public BootTests()
        : base(new EngineOptions
        {
            DataPath = "/games/demo/Assets",
            PersistentDataPath = "/home/u/.local/share/Kiln/demo",
            StreamingAssetsPath = "file:///games/demo/Assets/StreamingAssets",
            IsEditor = true,
            Platform = RuntimePlatform.Linux,
        })
    {
    }

    private sealed class Solo : USingleton<Solo>;

    /// <summary>
    /// The object stays inactive until its children and GameMain are in place, so that GameMain
    /// starts with the whole tree present.
    /// </summary>
    private static GameObject BootObject(params string[] children)
    {
        var boot = new GameObject("Boot");
        boot.SetActive(false);
        foreach (var name in children)
            BootChild.Make(name).transform.SetParent(boot.transform, false);
        boot.AddComponent<GameMain>();
        boot.SetActive(true);
        return boot;
    }

    [Fact]
    public void BaseConfigFolders()
    {
        Assert.Equal("/games/demo/Assets", BaseConfig.DataPath);
        Assert.Equal("/home/u/.local/share/Kiln/demo/cache", BaseConfig.StorePath);
        Assert.Equal("/home/u/.local/share/Kiln/demo/voice", BaseConfig.VoicePath);
        // A packaged-files path that is already a URL is used as the engine reports it.
        Assert.Equal("file:///games/demo/Assets/StreamingAssets", BaseConfig.StreamPath);
    }

    [Fact]
    public void GameMainAttachesTheManagersAndSurvivesSceneChanges()
    {
        var boot = BootObject(GameMain.RequiredChildren);
        Step();
        Assert.NotNull(EventManager.Instance);
        Assert.Same(boot, EventManager.Instance!.gameObject);
        Assert.Same(boot.transform.Find("Canvas"), Kiln.UI.UIManager.GetRoot());
        Assert.NotNull(Kiln.UI.UIManager.Instance!.canvas);
        Assert.True(Application.runInBackground);
        Assert.Equal(1f, Time.timeScale);
        // The boot object has left the active scene, which is what lets it outlive a scene change.
        Assert.NotSame(SceneGraph.activeScene, boot.scene);
    }

    [Fact]
    public void GameMainWithAMissingChildLogsOneLineNamingIt()
    {
        using var log = new EngineLogCapture();
        // These are the required children without "StoryCamera", so exactly one error is expected
        // and it must name that child.
        BootObject("Pool", "Canvas", "MapCamera", "UICamera");
        Step();
        var error = Assert.Single(log.Messages(LogType.Error));
        Assert.Contains("\"StoryCamera\"", error);
    }

    [Fact]
    public void GameMainOnAnUnsupportedPlatformSaysSo()
    {
        // There is one engine world at a time, so the base class's host has to go before another
        // is made with IsEditor off.
        Host.Dispose();
        using var host = new HeadlessHost(new EngineOptions { IsEditor = false, Platform = RuntimePlatform.Linux });
        using var log = new EngineLogCapture();
        BootObject(GameMain.RequiredChildren);
        host.Step(Frame);
        Assert.Equal(["No Support Linux"], log.Messages(LogType.Error));
    }

    [Fact]
    public void USingletonIsSetWhileTheComponentLives()
    {
        var solo = Attach<Solo>();
        Assert.Same(solo, Solo.Instance);
        // DestroyImmediate takes effect without a step, so Instance must be null on the next line.
        EngineObject.DestroyImmediate(solo.gameObject);
        Assert.Null(Solo.Instance);
    }

    [Fact]
    public void AppInfoCountsFramesPerWindow()
    {
        var probe = Attach<AppInfo>();
        probe.interval = 0.5f;
        Step(0.1f);
        // Never begun: the first window closes at once with every frame so far.
        Assert.Equal(1, probe.FPS);
        // Five frames of 0.1 s fill the 0.5 s window. FPS is the number of frames in the window,
        // 5, and not a rate per second, which would be 10.
        for (var i = 0; i < 5; i++)
            Step(0.1f);
        Assert.Equal(5, probe.FPS);

        // Begin sets the count to 0, and the next frame closes a window at once with that single
        // frame.
        probe.Begin();
        Assert.Equal(0, probe.FPS);
        Step(0.1f);
        Assert.Equal(1, probe.FPS);

        // After End no window closes any more: the timeout is float.MaxValue, so ten more frames
        // leave the last count as it was.
        probe.End();
        for (var i = 0; i < 10; i++)
            Step(0.1f);
        Assert.Equal(1, probe.FPS);
        Assert.Equal(float.MaxValue, probe.timeout);
    }
}
