/*
 * Plays the sample game online against a demo server started in the same process. PlayOnline owns
 * the server, the run and the cleanup, and each test fills its Script with steps, sharing the ones
 * that lead to the map and bring in a second player. One test uses simulated keys and mouse and
 * checks where the characters end up; the other draws for real and checks the pixels. The steps
 * and the shared log lines are the only link between the game and the assertions, which come after
 * the run.
 */
using System.Numerics;
using DemoServer;
using Kiln.Desktop.Rendering;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Player.Tests;

public sealed partial class LuaScriptTests
{
    /// <summary>
    /// An upper limit for the steps to finish in; a run that reaches it with steps left fails and
    /// names the first of them.
    /// </summary>
    private const int GameFrames = 1800;

    /// <summary>The image of the map and where the hero, the second player, the pond and the grass were on it.</summary>
    private sealed record MapShot(Texture2D Image, Vector3 Hero, Vector3 Bystander, Vector3 Pond, Vector3 Grass);

    /// <summary>Steps to the map: a name typed, the login, the lobby of the server's rooms, the first room's dialog.</summary>
    private void GoToTheMap(Script script, Action<string> click)
    {
        script.Then("type a name", () =>
        {
            if (GameObject.Find(DemoCanvas + "LoginView/Box/Name")?.GetComponent<InputField>() is not { } field)
                return false;
            field.text = "Ada";
            return true;
        });
        // The way of clicking is passed in, because one test uses the mouse and the other calls
        // the buttons' events.
        click("LoginView/Box/Enter");
        // The steps stop at the lobby, so a test can turn its pages before it enters a room.
        script.Then("see the server's rooms in the lobby", () => Logged("demo: list opened with\t12\tlevels"));
    }

    private void EnterARoom(Script script, Action<string> click, int row)
    {
        click($"ListView/List/Rooms/Viewport/Content/Row{row}");
        click("DialogView/Box/OK");
        // Both lines are needed: the map may be ready before the server's first time has come in.
        script.Then("see the map and the server's clock", () =>
            Logged("demo: map ready") && lines.Any(l => l.Message.StartsWith("demo: clock shows\tServer time ", StringComparison.Ordinal)));
    }

    /// <summary>A second player, logged in by hand, moves to (5, 6); the game shows it there.</summary>
    private static void MeetASecondPlayer(Script script, GameServer server, List<IDisposable> owned)
    {
        script.Then("a second player moves", () =>
        {
            var bystander = new DemoBystander(server.Port, "Bo");
            // Handed over before it moves, so it is disposed even if the move throws. It stays
            // connected until the run is over, which keeps the second player on the map.
            owned.Add(bystander);
            bystander.MoveTo(5f, 6f);
            return true;
        });
        script.Then("see the second player", () => GameObject.Find("Player 2") is not null);
    }

    private bool Logged(string message) => lines.Any(l => l.Message == message);

    /// <summary>Runs the sample against a demo server started here, with the steps <paramref name="build"/> adds.</summary>
    private void PlayOnline(Action<Script, GameServer, List<IDisposable>> build, Action? onStarted = null, params string[] extra)
    {
        // Port 0 lets the system choose a free port, so the number is read from the server after
        // Start.
        var server = new GameServer(0);
        server.Start();
        var owned = new List<IDisposable>();
        try
        {
            // The game finds the server through this file in its persistent folder, so it has to
            // be there before the run.
            File.WriteAllText(Path.Combine(persistent, "demo-server.txt"), $"127.0.0.1 {server.Port}");
            var script = new Script();
            build(script, server, owned);
            RunGame("samples/demo", GameFrames, () =>
            {
                // Added in the start callback, when the frame loop of this run is there to take
                // it.
                FrameLoop.EndOfFrame.Add(script.Run);
                onStarted?.Invoke();
            }, extra);

            Assert.True(script.Pending is null, script.Pending + "\n" + string.Join("\n", lines.Select(l => l.Message)));
            Assert.DoesNotContain(lines, l => l.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            // The players' connections are closed before the server goes down, also after a failed
            // assertion.
            owned.ForEach(o => o.Dispose());
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    [Fact]
    public void TheSampleGameLogsInChatsShowsTheDeviceAndWalksItsHeroAroundThePondToTheClickedPoint()
    {
        Vector2? target = null;
        Vector3 hero = default, other = default, camera = default;
        string? facts = null;

        PlayOnline((script, server, owned) =>
        {
            GoToTheMap(script, path => script.Click(path));
            script.Then("press C", () =>
            {
                // Press and release are separate steps, so the key is down across a frame and the
                // game can notice it.
                TestInput.SetKey(KeyCode.C, true);
                return true;
            });
            script.Then("release C", () =>
            {
                TestInput.SetKey(KeyCode.C, false);
                return true;
            });
            // The line is logged when the chat comes back from the server, so this covers the way
            // there and back.
            script.Then("see the chat line come back", () => Logged("demo: chat from\tAda\tchat line 1"));
            // The fifth room is on the second page of the lobby's pager.
            script.Click("ListView/List/Pages/Next");
            script.Then("see the second page of rooms", () =>
            {
                var viewport = GameObject.Find(DemoCanvas + "ListView/List/Rooms/Viewport")!.transform.position;
                var row = GameObject.Find(DemoCanvas + "ListView/List/Rooms/Viewport/Content/Row5")!.transform.position;
                // The log tells that the page was turned, the position that it has finished
                // sliding: the row must stand within one unit of the viewport horizontally before
                // it is clicked.
                return Logged("demo: rooms page\t2\tof\t3") && MathF.Abs(row.X - viewport.X) < 1f;
            });
            EnterARoom(script, path => script.Click(path), 5);
            MeetASecondPlayer(script, server, owned);
            script.Then("point beyond the pond", () =>
            {
                // Right of the hero and a little up: the straight line runs through the pond.
                var at = GameObject.Find("Map Hero")!.transform.position;
                // This local hides the outer variable of the same name, which later holds the
                // camera's position.
                var camera = Camera.main!;
                var screen = camera.WorldToScreenPoint(new Vector3(at.X + 5.5f, at.Y + 1.5f, 0));
                TestInput.SetMousePosition(screen.X, screen.Y);
                // The camera stands 10 units in front of the map, so a depth of 10 gives a point
                // on the map's plane. The target is worked out from the screen point, as the game
                // must do it from the mouse.
                var world = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 10));
                target = new Vector2(world.X, world.Y);
                return true;
            });
            script.Then("press on the map", () =>
            {
                TestInput.SetMouseButton(0, true);
                return true;
            });
            script.Then("release on the map", () =>
            {
                TestInput.SetMouseButton(0, false);
                return true;
            });
            script.Then("see the hero arrive", () => lines.Any(l => l.Message.StartsWith("demo: hero arrived on the map at", StringComparison.Ordinal)));
            // Positions are copied while the game runs, after the arrival, so the comparison
            // doesn't catch the hero on its way.
            script.Then("note where the players stand", () =>
            {
                hero = GameObject.Find("Map Hero")!.transform.position;
                other = GameObject.Find("Player 2")!.transform.position;
                camera = Camera.main!.transform.position;
                return true;
            });
            // The settings button over the map opens and closes the view of the device's facts; the hero stays.
            script.Click("Settings");
            script.Then("read the device's facts", () =>
                (facts = GameObject.Find(DemoCanvas + "SettingsView/Facts")?.GetComponent<Text>()?.text) is not null);
            // The same button closes the view again, so the facts have to be read in the step
            // between the two clicks.
            script.Click("Settings");
            script.Then("see the settings closed", () => Logged("demo: settings closed"));
        });

        Assert.InRange(Vector2.Distance(new Vector2(hero.X, hero.Y), target!.Value), 0f, 0.05f);
        // The second player must stand where the hand-written client sent it, which shows that the
        // move went through the server to the game.
        Assert.InRange(Vector2.Distance(new Vector2(other.X, other.Y), new Vector2(5f, 6f)), 0f, 0.05f);
        // The map camera followed the hero, looking down on it from in front of the map.
        Assert.InRange(Vector3.Distance(camera, hero + new Vector3(0, 0, -10)), 0f, 0.05f);
        // The name of the fifth room, which shows that the click after paging hit the right row.
        Assert.Contains(lines, l => l.Message == "demo: entering\tLighthouse");
        Assert.Contains($"Screen: {PlayerRun.WindowWidth}*{PlayerRun.WindowHeight}", facts);
        // The straight line runs through the pond: the path goes around it, in more than one leg.
        var path = Assert.Single(lines, l => l.Message.StartsWith("demo: path of\t", StringComparison.Ordinal));
        // The number after the first tab is compared: "demo: path of", a tab and 3 passes, while
        // 2, a single straight leg, fails.
        Assert.True(int.Parse(path.Message.Split('\t')[1]) > 2, path.Message);
    }

    [GlFact]
    public void TheMapSceneDrawsTheGroundThePondAndBothCharacters()
    {
        // Drawn pixels need the offscreen window, whose input is its own: the buttons are pressed through their events.
        MapShot? shot = null;
        // Set by the last step and read by the render callback, so nothing is captured before both
        // players are on the map.
        var ready = false;
        PlayOnline((script, server, owned) =>
        {
            // Does the same job as Script.Click in one step instead of three, and likewise waits
            // until the button is there and active.
            void Press(string path) => script.Then("press " + path, () =>
            {
                if (GameObject.Find(DemoCanvas + path) is not { activeInHierarchy: true } target)
                    return false;
                target.GetComponent<Button>()!.onClick.Invoke();
                return true;
            });
            GoToTheMap(script, Press);
            EnterARoom(script, Press, 1);
            MeetASecondPlayer(script, server, owned);
            // The step repeats until the render callback has filled in the shot. Steps run at the
            // end of a frame, so the capture falls in the next one at the earliest.
            script.Then("read the next frame back", () =>
            {
                ready = true;
                return shot is not null;
            });
        }, () => FrameLoop.Render.Add(() =>
        {
            // Captures once only; later frames leave the shot as it is.
            if (!ready || shot is not null)
                return;
            var camera = Camera.main!;
            Vector3 At(Vector3 world) => camera.WorldToScreenPoint(world);
            // The picture and the positions are taken in the same callback, so nothing can move
            // between them. The last two are fixed points of the map, one in the pond and one on
            // the grass.
            shot = new MapShot(Screenshot.Capture(Graphics.device), At(GameObject.Find("Map Hero")!.transform.position),
                At(GameObject.Find("Player 2")!.transform.position), At(new Vector3(10.5f, 7f, 0)), At(new Vector3(6.5f, 3.5f, 0)));
        }), "--screenshot", Path.Combine(persistent, "last-frame.png"));

        Assert.NotNull(shot);
        // Checked first, because the search for the characters below counts everything that isn't
        // grass.
        Assert.True(IsGrass(Pixel(shot.Image, shot.Grass)), $"grass is {Pixel(shot.Image, shot.Grass)}");
        var pond = Pixel(shot.Image, shot.Pond);
        Assert.True(pond.b > pond.r + 0.3f && pond.b > pond.g + 0.3f, $"the pond is {pond}");
        // Both characters stand on their feet: their bodies cover the grass above the point they stand on.
        foreach (var (who, feet) in new[] { ("the hero", shot.Hero), ("the second player", shot.Bystander) })
        {
            var body = 0;
            // The grid spans 46 rows, from 10 to 100 pixels above the feet, and 13 columns, from
            // 12 left to 12 right: 598 points. More than 100 of them, about a sixth, must be
            // covered.
            for (var dy = 10; dy <= 100; dy += 2)
            {
                for (var dx = -12; dx <= 12; dx += 2)
                    body += IsGrass(Pixel(shot.Image, feet + new Vector3(dx, dy, 0))) ? 0 : 1;
            }
            Assert.True(body > 100, $"{who} covers {body} of 598 points above {feet}");
        }
    }

    /// <summary>
    /// Both sides count rows from the bottom, so no flip is needed. The cast drops the fraction:
    /// 640.7 reads column 640.
    /// </summary>
    private static Color Pixel(Texture2D image, Vector3 screen) => image.GetPixel((int)screen.X, (int)screen.Y);

    /// <summary>
    /// Green must lead both other channels by more than 0.15: (0.3, 0.5, 0.2) is grass, while (0.4,
    /// 0.5, 0.2) is not, as red is only 0.1 behind.
    /// </summary>
    private static bool IsGrass(Color c) => c.g > c.r + 0.15f && c.g > c.b + 0.15f;
}
