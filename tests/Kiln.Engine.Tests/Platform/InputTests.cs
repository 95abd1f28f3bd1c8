/*
 * Feeds key, mouse, wheel and text changes into Host.Input and reads them back through the static
 * Input class. A change becomes visible with the next Host.Step, so the tests change the device
 * state, step, and then assert what that single frame reports.
 */
using System.Numerics;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Platform;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void KeysAreDownForOneFrameHeldWhileDownAndUpForOneFrame()
    {
        Host.Input.SetKey(KeyCode.Space, true);
        Host.Step(Frame);
        Assert.Equal((true, true, false), (Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
        Assert.True(Input.anyKeyDown);

        // Nothing is fed before this step, so the down edge ends while the held state stays.
        Host.Step(Frame);
        Assert.Equal((false, true, false), (Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));

        Host.Input.SetKey(KeyCode.Space, false);
        Host.Step(Frame);
        Assert.Equal((false, false, true), (Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
        Host.Step(Frame);
        Assert.False(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.anyKey);

        // Frames without key changes in between must not hide a later press.
        Host.Step(Frame);
        Host.Input.SetKey(KeyCode.Space, true);
        Host.Step(Frame);
        Assert.Equal((true, true, true), (Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.anyKey));
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameIsSeen()
    {
        // Both edges are kept until the step, so down and up are reported together even though the
        // button is no longer held.
        Host.Input.SetMouseButton(0, true);
        Host.Input.SetMouseButton(0, false);
        Host.Step(Frame);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void AxesPointerWheelAndTextComeFromThePlatformState()
    {
        Host.Input.SetKey(KeyCode.D, true);
        Host.Input.SetKey(KeyCode.DownArrow, true);
        Host.Input.MousePosition = new Vector2(10, 20);
        Host.Step(0.1f);
        Host.Input.MousePosition = new Vector2(15, 18);
        Host.Input.AddScroll(new Vector2(0, 2));
        Host.Input.AddText("hé");
        Host.Step(0.1f);

        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
        // The smoothed axis climbs 0.3 per 0.1 second step, so two steps give 0.6 while the raw
        // axis is already at 1.
        Assert.Equal(0.6f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(new Vector3(15, 18, 0), Input.mousePosition);
        // Pointer movement is the difference between two frames: 15 - 10 = 5.
        Assert.Equal(5f, Input.GetAxis("Mouse X"));
        Assert.Equal(2f, Input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal("hé", Input.inputString);
        Host.Step(0.1f);
        // Text and wheel movement last one frame, so a step without new input empties them.
        Assert.Equal("", Input.inputString);
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
    }
}
