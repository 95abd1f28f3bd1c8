/*
 * Plays the sample game from the login through the lobby and a dialog into the map, using
 * simulated clicks. Script holds a queue of named steps that a callback runs at the end of each
 * frame; a step that returns false is tried again in the next one. The steps store what they see
 * in locals, which are asserted after the run, because the views they looked at may be gone by
 * then. The same callback collects the click sounds that are playing.
 */
using System.Numerics;
using GameCore;
using Kiln.Audio;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Player.Tests;

public sealed partial class LuaScriptTests
{
    private const string DemoCanvas = BootScene.BootObjectName + "/Canvas/";

    /// <summary>Steps run one per frame at the end of the frame, each repeated until it reports done.</summary>
    private sealed class Script
    {
        /// <summary>
        /// The names serve only to tell which step a failed run was stuck on.
        /// </summary>
        private readonly Queue<(string What, Func<bool> Step)> steps = new();

        /// <summary>The step not yet done, or none when all are.</summary>
        public string? Pending => steps.Count == 0 ? null : steps.Peek().What;

        public void Then(string what, Func<bool> step) => steps.Enqueue((what, step));

        public void Run()
        {
            // The step is removed only after it reports done, so Pending still names it if the
            // frames run out.
            if (steps.Count > 0 && steps.Peek().Step())
                steps.Dequeue();
        }

        /// <summary>A real click on the object at <paramref name="path"/> once it is shown: point, press, release.</summary>
        public void Click(string path, Action? whilePressed = null)
        {
            Then("point at " + path, () =>
            {
                // A missing or inactive object is no failure here, since the view may still be
                // opening; the step waits for it.
                if (GameObject.Find(DemoCanvas + path) is not { activeInHierarchy: true } target)
                    return false;
                // The object's world position is used as the screen position, which relies on the
                // canvas being laid out in screen pixels.
                TestInput.SetMousePosition(target.transform.position.X, target.transform.position.Y);
                return true;
            });
            Then("press " + path, () =>
            {
                TestInput.SetMouseButton(0, true);
                return true;
            });
            Then("release " + path, () =>
            {
                // This runs a frame or more after the press and before the release, so the
                // callback sees the button as it looks while held down.
                whilePressed?.Invoke();
                TestInput.SetMouseButton(0, false);
                return true;
            });
        }
    }

    [Fact]
    public void TheDemosScreensGoFromTheLoginToTheLobbyAndItsDialogIntoTheMapThroughButtonsThatShrinkAndClick()
    {
        var script = new Script();
        // A set, because a sound plays over several frames and its player must count once.
        var clicks = new HashSet<AudioClr>();
        Vector3? pressed = null;
        string? message = null, title = null;
        (Vector2 Position, bool OwnSorting, Transform? Parent)? info = null;

        script.Then("type a name", () =>
        {
            if (GameObject.Find(DemoCanvas + "LoginView/Box/Name")?.GetComponent<InputField>() is not { } field)
                return false;
            field.text = "Ada";
            return true;
        });
        script.Click("LoginView/Box/Enter", () => pressed = GameObject.Find(DemoCanvas + "LoginView/Box/Enter")!.transform.localScale);
        script.Then("see the list with its info", () =>
        {
            var sub = GameObject.Find(DemoCanvas + "ListView/InfoSlot/ListInfo");
            // The log line is awaited as well as the object, so the position is read after the
            // slide and not during it.
            if (sub is null || lines.All(l => l.Message != "demo: info slid in"))
                return false;
            title = GameObject.Find(DemoCanvas + "ListView/List/Title")!.GetComponent<Text>()!.text;
            info = (sub.GetComponent<RectTransform>()!.anchoredPosition, sub.GetComponent<Canvas>()!.overrideSorting, sub.transform.parent);
            return true;
        });
        script.Click("ListView/List/Rooms/Viewport/Content/Row2");
        // The text is stored by the test itself: the step is done as soon as the message is there.
        script.Then("read the dialog", () => (message = GameObject.Find(DemoCanvas + "DialogView/Box/Message")?.GetComponent<Text>()?.text) is not null);
        script.Click("DialogView/Box/OK");
        // The room's dialog leads out of the lobby into the map.
        script.Then("see the map instead of the lobby", () =>
            GameObject.Find(DemoCanvas + "ListView") is null && lines.Any(l => l.Message == "demo: map ready"));
        Action frame = () =>
        {
            script.Run();
            // The sounds are looked at after the step in the same frame. Before the audio manager
            // exists there is nothing to collect.
            if (AudioManager.Instance is { } audio)
                clicks.UnionWith(audio.gameObject.GetComponents<AudioClr>().Where(p => p.clip?.Name == "Click" && p.isPlaying));
        };
        RunGame("samples/demo", 600, () => FrameLoop.EndOfFrame.Add(frame));

        // If a step is left over, the message gives its name and the whole log, which shows how
        // far the game came.
        Assert.True(script.Pending is null, script.Pending + "\n" + string.Join("\n", lines.Select(l => l.Message)));
        // The press shrank the button by its template's 0.9; each of the three clicks played its own sound.
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), pressed);
        Assert.Equal(3, clicks.Count);
        Assert.Equal("Pick a level, Ada", title);
        Assert.Equal("Ready for Harbour?", message);
        // The info sub-view sits in the list's slot, drawn within the list's canvas, slid in to its place.
        var (position, ownSorting, parent) = Assert.NotNull(info);
        Assert.Equal(Vector2.Zero, position);
        Assert.False(ownSorting);
        Assert.Equal("InfoSlot", parent?.name);
        // The login view must be gone, not just hidden behind the lobby.
        Assert.Null(GameObject.Find(DemoCanvas + "LoginView"));
        string[] expected = ["demo: login opened", "demo: logged in as\tAda", "demo: list opened with\t4\tlevels", "demo: dialog opened for\tHarbour", "demo: entering\tHarbour"];
        // The log is reduced to the expected lines before comparing, so other output doesn't
        // matter, but each of these must appear once and in this order.
        Assert.Equal(expected, lines.Select(l => l.Message).Where(expected.Contains));
        Assert.DoesNotContain(lines, l => l.Type is LogType.Error or LogType.Exception || l.Message.StartsWith("Failed", StringComparison.Ordinal));
    }
}
