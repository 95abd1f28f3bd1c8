/*
 * Drives a whole engine world on the desktop platform and checks input, screen size, quitting,
 * clipboard and audio through the engine's static classes. WithWorld builds a fresh platform and
 * world for each test, runs the test's delegate on them and returns what it read. Within a
 * delegate the order matters: events are pushed or requests made first, then RunFrame lets the
 * world take them in, and only then is the state read. Values are collected before the delegate
 * returns, because the world and platform are gone afterwards.
 */
using System.Numerics;
using System.Text;
using Kiln.Desktop.Platform;
using Kiln.Desktop.Tests.Rendering;
using Kiln.Desktop.Windowing;
using Kiln.Engine.Audio;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using SDL;

namespace Kiln.Desktop.Tests.Platform;

/// <summary>The desktop platform on SDL's offscreen driver, fed with events pushed into SDL's queue.</summary>
[Collection(GlCollection.Name)]
public unsafe class DesktopPlatformTests(GlContextFixture gl)
{
    /// <summary>
    /// Width and height differ, so swapped axes would show up in the size and mouse checks.
    /// </summary>
    private const int Width = 48;
    private const int Height = 32;

    /// <summary>
    /// The hidden window needs no desktop, the "null" audio choice yields the headless device that
    /// one test inspects, and log lines are dropped.
    /// </summary>
    private static readonly DesktopPlatformOptions Offscreen = new()
    {
        Window = new WindowOptions { Title = "Kiln platform test", Width = Width, Height = Height, Hidden = true, VideoDriver = "offscreen" },
        Renderer = RendererKind.Gl,
        Audio = "null",
        Log = _ => { },
    };

    /// <summary>Runs <paramref name="test"/> on the GL thread with a desktop platform and an engine world on it.</summary>
    private T WithWorld<T>(Func<DesktopPlatform, EngineWorld, T> test) => gl.RunWithoutWindow(() =>
    {
        using var platform = new DesktopPlatform(Offscreen);
        var world = EngineWorld.Create(platform);
        try
        {
            return test(platform, world);
        }
        finally
        {
            // Runs even when the test throws, and before the using declaration disposes the
            // platform, so the world never outlives the platform it was created on.
            world.Dispose();
        }
    });

    /// <summary>
    /// A delegate of its own is needed because Action cannot pass its argument by ref, and the fill
    /// must change the caller's event rather than a copy.
    /// </summary>
    private delegate void EventFill(ref SDL_Event e);

    private static void Push(SDL_EventType type, EventFill? fill = null)
    {
        var e = new SDL_Event { type = (uint)type };
        fill?.Invoke(ref e);
        // Fails at once if the queue rejects the event, instead of leaving a later input check to
        // fail without a clear cause.
        Assert.True(Sdl3Window.PushEvent(e));
    }

    /// <summary>
    /// Sets both the event type and the down flag, so the two agree as they do in a real key event.
    /// </summary>
    private static void Key(SDL_Keycode key, bool down) => Push(down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP, (ref SDL_Event e) =>
    {
        e.key.key = key;
        e.key.down = down;
    });

    [GlFact]
    public void KeysReadDownHeldAndUpPerFrameAndArrowsAndWasdDriveTheAxes()
    {
        var frames = WithWorld((_, world) =>
        {
            var seen = new List<string>();
            // Packs down, held and up for A plus both raw axes into one string per frame, so a
            // whole frame is compared in one go.
            string Read() => $"{Input.GetKeyDown(KeyCode.A)} {Input.GetKey(KeyCode.A)} {Input.GetKeyUp(KeyCode.A)} h{Input.GetAxisRaw("Horizontal")} v{Input.GetAxisRaw("Vertical")}";
            Key(SDL_Keycode.SDLK_A, true);
            Key(SDL_Keycode.SDLK_UP, true);
            world.RunFrame(0.016f);
            seen.Add(Read());
            // No event is pushed before this frame: the down flag must drop while the key stays
            // held and the axes keep their values.
            world.RunFrame(0.016f);
            seen.Add(Read());
            // Both axes flip in one frame: A gives way to the right arrow, so horizontal goes from
            // -1 to 1, and the up arrow gives way to S, so vertical goes from 1 to -1. Mixing
            // letters and arrows shows that both sets feed the same axes.
            Key(SDL_Keycode.SDLK_A, false);
            Key(SDL_Keycode.SDLK_RIGHT, true);
            Key(SDL_Keycode.SDLK_UP, false);
            Key(SDL_Keycode.SDLK_S, true);
            world.RunFrame(0.016f);
            seen.Add(Read());
            return seen;
        });

        Assert.Equal(["True True False h-1 v1", "False True False h-1 v1", "False False True h1 v-1"], frames);
    }

    [GlFact]
    public void TheMouseReadsInPixelsFromTheLowerLeftWithButtonsWheelAndTypedText()
    {
        // The explicit zero byte ends the string, since SDL passes text as a C string without a
        // length.
        var text = Encoding.UTF8.GetBytes("hé\0");
        var read = WithWorld((_, world) =>
        {
            Push(SDL_EventType.SDL_EVENT_MOUSE_MOTION, (ref SDL_Event e) => (e.motion.x, e.motion.y) = (10f, 5f));
            Push(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, (ref SDL_Event e) => (e.button.button, e.button.down, e.button.x, e.button.y) = (3, true, 12f, 6f));
            Push(SDL_EventType.SDL_EVENT_MOUSE_WHEEL, (ref SDL_Event e) => e.wheel.y = 2f);
            // The event stores only the pointer, so the array must stay pinned until RunFrame has
            // read the text; ending the block earlier would let the garbage collector move it.
            fixed (byte* utf8 = text)
            {
                // C# does not allow a fixed local inside a lambda, so the pointer is copied to an
                // ordinary local first.
                var pointer = utf8;
                Push(SDL_EventType.SDL_EVENT_TEXT_INPUT, (ref SDL_Event e) => e.text.text = pointer);
                world.RunFrame(0.016f);
            }
            return (Input.mousePosition, Input.GetMouseButtonDown(1), Input.GetMouseButton(0), Input.mouseScrollDelta, Input.inputString);
        });

        // The position comes from the later button event, not the motion: x is 12, and y is
        // flipped from 6 below the top to 32 - 6 = 26 above the bottom. SDL's button 3, the right
        // one, reads as engine button 1, while button 0 stays up.
        Assert.Equal((new Vector3(12, Height - 6, 0), true, false, new Vector2(0, 2), "hé"), read);
    }

    [GlFact]
    public void TestInputIsRefusedInTheWindowWhichReadsItsOwnDevices()
    {
        var (available, error) = WithWorld((_, _) =>
            (TestInput.isAvailable, Assert.Throws<InvalidOperationException>(() => TestInput.SetKey(KeyCode.Space, true)).Message));
        Assert.False(available);
        Assert.Equal("Failed to feed 'test input': the desktop platform reads its own devices; test input exists in the headless player only.", error);
    }

    [GlFact]
    public void AResolutionRequestResizesTheWindowToThatManyPixels()
    {
        var (after, fullScreen) = WithWorld((platform, world) =>
        {
            Screen.SetResolution(96, 54, true);
            // The size is read after a frame has run, both from Screen and from the window's own
            // drawable size, so the two must agree.
            world.RunFrame(0.016f);
            return ((Screen.width, Screen.height, platform.Display.Window!.DrawableSize), Screen.fullScreen);
        });

        Assert.Equal((96, 54, (96, 54)), after);
        Assert.True(fullScreen);
    }

    [GlFact]
    public void TheScreenFollowsTheWindowSizeAndClosingTheWindowAsksTheWorldToQuit()
    {
        var (before, after, quit, notices) = WithWorld((platform, world) =>
        {
            var before = (Screen.width, Screen.height);
            Assert.True(platform.Display.Window!.SetSize(64, 40));
            world.RunFrame(0.016f);
            // The back buffer width is read too, so the render device must have followed the
            // window and not just the Screen values.
            var after = (Screen.width, Screen.height, Graphics.device.BackBufferWidth);
            // The listener has to exist before the close event is handled, or it would miss the
            // notice it counts.
            var listener = new GameObject("listener").AddComponent<QuitListener>();
            // The event carries this window's id, which ties the close request to the platform's
            // own window.
            Push(SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED, (ref SDL_Event e) => e.window.windowID = (SDL_WindowID)platform.Display.Window.Id);
            world.RunFrame(0.016f);
            return (before, after, world.QuitRequested, listener.Notices);
        });

        Assert.Equal((Width, Height), before);
        Assert.Equal((64, 40, 64), after);
        Assert.True(quit);
        Assert.Equal(1, notices);
    }

    [GlFact]
    public void ThePlatformDrawsWithTheGlDeviceUsesTheSystemClipboardAndFeedsTheNullAudioOutputFromTheMixer()
    {
        var (device, clipboard, rendered, lifetime, microphone) = WithWorld((platform, world) =>
        {
            platform.Clipboard.Text = "from the platform";
            var audio = Assert.IsType<HeadlessAudioDevice>(platform.AudioDevice);
            // Frames render with the real time between frames: step until 50 ms of audio came out, however slow the machine.
            var start = platform.Clock.Now;
            // The target is 48000 * 0.05 = 2400 sample frames; the 60 second limit ends the loop
            // if audio never advances, and the range check below then fails.
            while (audio.RenderedFrames < 48000 * 0.05 && platform.Clock.Now - start < 60)
            {
                world.RunFrame(0.001f);
            }
            var frames = audio.RenderedFrames;
            // The platform's clock started before its audio did, so it bounds what the audio can have rendered.
            return (platform.RenderDevice.Name, Kiln.Desktop.Services.SdlClipboard.GetText(), frames, platform.Clock.Now, platform.Microphone);
        });

        Assert.Equal("gl", device);
        Assert.Equal("from the platform", clipboard);
        // The lower bound is 2160, ten percent under the loop's target. The upper bound is what 48
        // kHz can yield in the clock's whole lifetime, plus one frame for rounding, so audio
        // running ahead of real time fails.
        Assert.InRange(rendered, 48000 * 0.05 * 0.9, 48000 * lifetime + 1);
        Assert.IsType<HeadlessMicrophone>(microphone);
    }

    /// <summary>
    /// Counts the quit notices instead of setting a flag, so a notice sent twice would fail the
    /// test as well as a missing one.
    /// </summary>
    private sealed class QuitListener : ScriptBehaviour
    {
        public int Notices { get; private set; }

        protected override void OnApplicationQuit() => Notices++;
    }
}
