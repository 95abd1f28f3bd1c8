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
    private const int GameFrames = 1800;

    /// <summary>What a played game left behind: the hero's position, where the click aimed, and the image of the map.</summary>
    private sealed record PlayedGame(Vector3 Hero, Vector2 Target, Vector3 Bystander, Texture2D? Shot);

    /// <summary>
    /// Plays the sample against a demo server started here: types a name and logs in, sends a chat line from the
    /// lobby, enters the first room's map, has a second player move there, clicks on the map beyond the pond and
    /// waits for the hero to arrive. With <paramref name="capture"/> the frame after that is read back.
    /// </summary>
    private PlayedGame PlayTheGame(bool capture, params string[] extra)
    {
        var server = new GameServer(0);
        server.Start();
        DemoBystander? bystander = null;
        try
        {
            File.WriteAllText(Path.Combine(persistent, "demo-server.txt"), $"127.0.0.1 {server.Port}");
            var script = new Script();
            Vector2? target = null;
            Vector3 hero = default, other = default;
            Texture2D? shot = null;
            bool Logged(string message) => lines.Any(l => l.Message == message);

            script.Then("type a name", () =>
            {
                if (GameObject.Find(DemoCanvas + "LoginView/Box/Name")?.GetComponent<InputField>() is not { } field)
                    return false;
                field.text = "Ada";
                return true;
            });
            script.Click("LoginView/Box/Enter");
            script.Then("see the server's rooms in the lobby", () => Logged("demo: list opened with\t12\tlevels"));
            script.Then("press C", () =>
            {
                TestInput.SetKey(KeyCode.C, true);
                return true;
            });
            script.Then("release C", () =>
            {
                TestInput.SetKey(KeyCode.C, false);
                return true;
            });
            script.Then("see the chat line come back", () => Logged("demo: chat from\tAda\tchat line 1"));
            script.Click("ListView/List/Row1");
            script.Click("DialogView/Box/OK");
            script.Then("see the map and the server's clock", () =>
                Logged("demo: map ready") && lines.Any(l => l.Message.StartsWith("demo: clock shows\tServer time ", StringComparison.Ordinal)));
            script.Then("a second player moves", () =>
            {
                bystander = new DemoBystander(server.Port, "Bo");
                bystander.MoveTo(5f, 9f);
                return true;
            });
            script.Then("see the second player", () => GameObject.Find("Player 2") is not null);
            script.Then("point beyond the pond", () =>
            {
                // Right of the hero and a little up: the straight line runs through the pond.
                var hero = GameObject.Find("Map Hero")!.transform.position;
                var camera = Camera.main!;
                var screen = camera.WorldToScreenPoint(new Vector3(hero.X + 5.5f, hero.Y + 1.5f, 0));
                TestInput.SetMousePosition(screen.X, screen.Y);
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
            script.Then("note where the players stand", () =>
            {
                hero = GameObject.Find("Map Hero")!.transform.position;
                other = GameObject.Find("Player 2")!.transform.position;
                return true;
            });
            if (capture)
            {
                // After the cameras of the next frame drew, before it is shown.
                script.Then("wait for the camera to settle on the hero", () => true);
                FrameLoop.Render.Add(() =>
                {
                    if (script.Pending is null && shot is null)
                        shot = Screenshot.Capture(Graphics.device);
                });
            }

            RunGame("samples/demo", GameFrames, () => FrameLoop.EndOfFrame.Add(script.Run), extra);

            Assert.True(script.Pending is null, script.Pending + "\n" + string.Join("\n", lines.Select(l => l.Message)));
            Assert.DoesNotContain(lines, l => l.Type is LogType.Error or LogType.Exception);
            return new PlayedGame(hero, target!.Value, other, shot);
        }
        finally
        {
            bystander?.Dispose();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    [Fact]
    public void TheSampleGameLogsInChatsAndWalksItsHeroAroundThePondToTheClickedPoint()
    {
        var played = PlayTheGame(capture: false);

        Assert.InRange(Vector2.Distance(new Vector2(played.Hero.X, played.Hero.Y), played.Target), 0f, 0.05f);
        Assert.InRange(Vector2.Distance(new Vector2(played.Bystander.X, played.Bystander.Y), new Vector2(5f, 9f)), 0f, 0.05f);
        Assert.Contains(lines, l => l.Message == "demo: entering\tMeadow");
        // The straight line runs through the pond: the path goes around it, in more than one leg.
        var path = Assert.Single(lines, l => l.Message.StartsWith("demo: path of\t", StringComparison.Ordinal));
        Assert.True(int.Parse(path.Message.Split('\t')[1]) > 2, path.Message);
    }
}
