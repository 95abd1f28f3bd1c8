/*
 * Covers the life of a HeadlessHost, which puts a world and its options behind the static engine
 * classes and takes them away again when disposed. The tests look at the result through statics
 * such as Application, Time and Screen. Because that state is shared, one host has to be disposed
 * before the next is built.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Platform;

public sealed class HeadlessHostTests
{
    [Fact]
    public void DisposeDestroysEverythingAndClearsTheStaticState()
    {
        var recorder = new HookRecorder();
        RecordingBehaviour.Recorder = recorder;
        var folder = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"));
        GameObject survivor;
        using (var host = new HeadlessHost(new EngineOptions { DataPath = folder + "/Assets", PersistentDataPath = folder, Platform = RuntimePlatform.Android }))
        {
            Assert.Equal(folder + "/Assets", Application.dataPath);
            Assert.Equal(RuntimePlatform.Android, Application.platform);
            survivor = new GameObject("survivor");
            survivor.AddComponent<RecordingBehaviour>();
            EngineObject.DontDestroyOnLoad(survivor);
            // The callback, layer and time scale are changed so that the checks after disposal can
            // tell a reset from a value nobody touched.
            FrameLoop.Render.Add(() => { });
            LayerMask.Define(9, "Custom");
            Time.timeScale = 0.5f;
            host.Step(0.1f);
            // A second host is refused while the first is still in scope.
            Assert.Throws<InvalidOperationException>(() => new HeadlessHost());
        }

        Assert.True(survivor.IsDestroyed);
        Assert.Contains("survivor.OnDestroy", recorder.Calls);
        Assert.Null(EngineWorld.Current);
        Assert.Equal(0, FrameLoop.Render.Count);
        Assert.Equal(-1, LayerMask.NameToLayer("Custom"));
        // Time is read under a new host: the count is 0 despite the earlier step, and the scale is
        // 1 instead of 0.5.
        using var next = new HeadlessHost();
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(SceneGraph.EnumerateRootObjects());
    }

    [Fact]
    public void WithoutAWorldObjectsCannotBeCreated()
    {
        // No host is created in this test, so the constructor finds no world.
        var failure = Assert.Throws<InvalidOperationException>(() => new GameObject("lost"));
        Assert.Equal("Failed to create game object 'lost': no engine world is running.", failure.Message);
    }

    [Fact]
    public void ScreenAndClipboardComeFromThePlatform()
    {
        using var host = new HeadlessHost();
        host.Platform.SetScreen(800, 600, 144);
        host.Platform.Clipboard.Text = "copied";
        Assert.Equal((800, 600, 144f), (Screen.width, Screen.height, Screen.dpi));
        Assert.Equal("copied", host.World.Platform.Clipboard.Text);
    }
}
