/*
 * Changes state through the static facades in one HeadlessHost, disposes it, and checks that the
 * next host shows defaults instead. The facades read from the current world's EngineServices, so a
 * setting, hook, key or queued action that survived would show up in the second world. The test
 * makes its own hosts because the first has to be gone before the second starts.
 */
using System.Numerics;
using Kiln.Engine.Audio;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Loop;

public sealed class WorldServicesTests
{
    [Fact]
    public void ASecondWorldStartsWithNothingTheFirstLeftInTheFacades()
    {
        // The hook adds 1 and the posted action 100, so the final value tells which of them
        // leaked.
        var hooked = 0;
        EngineServices first;
        using (var host = new HeadlessHost())
        {
            first = host.World.Services;
            Time.timeScale = 0.5f;
            Time.fixedDeltaTime = 0.05f;
            Application.targetFrameRate = 30;
            Application.runInBackground = true;
            LayerMask.Define(8, "Enemies");
            SystemInfo.SetGraphicsDevice("Probe", "Vendor", "1.0");
            SystemInfo.SetGraphicsMemory(512);
            Microphone.Device = new HeadlessMicrophone();
            FrameLoop.EndOfFrame.Add(() => hooked++);
            host.Input.SetKey(KeyCode.Space, true);
            host.Input.AddText("typed");
            host.Input.MousePosition = new Vector2(40, 30);
            host.Step(0.1f);
            // Quit and the post come after the only step, so both are still pending when the host
            // is disposed.
            Application.Quit();
            MainThreadQueue.Post(() => hooked += 100);
            Assert.True(Input.GetKey(KeyCode.Space));
            Assert.Equal("typed", Input.inputString);
            Assert.Equal(1, hooked);
        }

        using var second = new HeadlessHost();

        Assert.NotSame(first, second.World.Services);
        Assert.Same(second.World.Services, EngineServices.Current);
        Assert.Equal(0, MainThreadQueue.Count);
        Assert.Equal((0, 1f, Time.DefaultFixedDeltaTime, 0f), (Time.frameCount, Time.timeScale, Time.fixedDeltaTime, Time.time));
        Assert.Equal((0, false, false), (Application.targetFrameRate, Application.runInBackground, Application.isQuitRequested));
        Assert.Equal(-1, LayerMask.NameToLayer("Enemies"));
        // The predefined layer name is there although the one defined above is gone.
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.NotEqual("Probe", SystemInfo.graphicsDeviceName);
        Assert.Equal(0, SystemInfo.graphicsMemorySize);
        Assert.Same(second.Platform.Microphone, Microphone.Device);
        Assert.Same(second.Platform.RenderDevice, Graphics.device);
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.Equal((string.Empty, Vector3.Zero, false), (Input.inputString, Input.mousePosition, Input.anyKey));

        second.Step(0.1f);

        // Still 1 after a step of the second world: a leaked hook would give 2, a leaked post 101.
        Assert.Equal(1, hooked);
        Assert.Equal(1, Time.frameCount);
    }
}
