/*
 * Runs one Lua suite through the player with the platform set to android, while an ActivityService
 * answers the calls that a device's activity would. The test registers the answers, publishes the
 * service's address in an environment variable, packs the scripts into a bundle and starts the
 * player on a folder that holds nothing else. Results come back two ways: the log lines carry the
 * suite's own verdict, and service.Calls shows which arguments reached the activity.
 */
using System.Text.RegularExpressions;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace Kiln.Player.Tests;

/// <summary>The platform suite of tests/lua run as a device build, its activity played by a stand-in service.</summary>
public sealed partial class PlatformRunTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kiln-android-").FullName;
    private readonly ActivityService service = new();
    private readonly List<(string Message, LogType Type)> lines = [];

    public void Dispose()
    {
        // The variable belongs to the whole process, so it is cleared before the service goes
        // away; later tests would otherwise be pointed at a closed service.
        Environment.SetEnvironmentVariable(EngineEnvironment.ActivityVariable, null);
        service.Dispose();
        Directory.Delete(root, true);
    }

    [GeneratedRegex(@"^(\d+) passed, (\d+) failed$")]
    private static partial Regex Summary();

    /// <summary>
    /// Climbs from the test binaries to the solution's folder, then down to the Lua sources.
    /// </summary>
    private static string LuaSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.sln")))
                return Path.Combine(dir.FullName, "tests", "lua", "Lua", "src");
        }
        throw new DirectoryNotFoundException("Failed to find 'Kiln.sln' above the test's folder.");
    }

    [Fact]
    public void ThePlatformSuitePassesOnAndroidAgainstTheActivityService()
    {
        service.Answer("getDeviceID", ActivityService.Result("lua-device"))
            .Answer("getIMSI", ActivityService.Result("310260123456789"))
            .Answer("getOperator", ActivityService.Result("Lua Carrier"))
            .Answer("getNetworkType", ActivityService.Result("4G"))
            .Answer("getBatteryLevel", ActivityService.Result(42))
            .Answer("Vorn_Login", ActivityService.Result(null, ("ReceiveSDKJson", "{\"uid\":\"9\"}"), ("ReceiveSDKMsg", "welcome")))
            .Answer("Vorn_GetChannel", ActivityService.Result(7))
            .Answer("Vorn_Pay", ActivityService.Result(null))
            .Answer("XG_Init", ActivityService.Result(null))
            .Answer("echo", args => ActivityService.Result("echo:" + string.Join(",", args)));
        // Shared by the two handlers below, so that text copied by the script is what a later read
        // returns.
        var clipboard = "";
        service.Answer("copyTextToClipboard", args =>
        {
            clipboard = args[0];
            return ActivityService.Result(null);
        }).Answer("getTextFromClipboard", _ => ActivityService.Result(clipboard));
        // Set before the run starts, so that the player finds the service when it looks for it.
        Environment.SetEnvironmentVariable(EngineEnvironment.ActivityVariable, service.Url);

        // The sources are gathered beside the game folder, not in it, so the player can get them
        // only from the bundle.
        var source = Path.Combine(root, "src");
        Directory.CreateDirectory(Path.Combine(source, "tests"));
        File.Copy(Path.Combine(LuaSource(), "Runner.lua"), Path.Combine(source, "Runner.lua"));
        File.Copy(Path.Combine(LuaSource(), "tests", "PlatformTest.lua"), Path.Combine(source, "tests", "PlatformTest.lua"));
        // A small entry script that runs this one suite, prints the line Summary() matches and
        // quits; the 300 frames below are thus an upper bound.
        File.WriteAllText(Path.Combine(source, "Main.lua"), """
            local Runner = require("Runner.lua")
            function main()
                Runner.run({ "tests/PlatformTest.lua" }, function(passed, failed)
                    print(string.format("%d passed, %d failed", passed, failed))
                    Kiln.Engine.Platform.Application.Quit()
                end)
            end
            """);
        var packaged = Path.Combine(root, "game", "Assets", "StreamingAssets");
        Directory.CreateDirectory(packaged);
        File.WriteAllBytes(Path.Combine(packaged, ScriptBundle.FileName), ScriptBundle.Encode(source));

        void OnLine(string message, string stackTrace, LogType type) => lines.Add((message, type));
        var game = new GameFolder(Path.Combine(root, "game"));
        var options = PlayerOptions.Parse([game.Root, "--headless", "--frames", "300", "--platform", "android", "--persistent", Path.Combine(root, "user")]);
        try
        {
            Assert.Equal(0, Program.Run(options, game, _ => Log.MessageReceived += OnLine));
        }
        finally
        {
            Log.MessageReceived -= OnLine;
        }

        Assert.DoesNotContain(lines, l => l.Message.StartsWith("FAILED", StringComparison.Ordinal));
        // Just one summary is accepted; a suite that never finishes prints none and fails here.
        var summary = Assert.Single(lines.Select(l => Summary().Match(l.Message)), m => m.Success);
        Assert.Equal("0", summary.Groups[2].Value);
        // The three shared tests and the four of the Android branch.
        Assert.Equal("7", summary.Groups[1].Value);
        // Amounts travel as text: "6.00" must arrive with its two decimals.
        Assert.Contains(service.Calls, c => c.Method == "Vorn_Pay" && c.Args.SequenceEqual(["order-9", "6.00"]));
        Assert.Contains(service.Calls, c => c.Method == "XG_Init" && c.Args.SequenceEqual(["id", "key", "account"]));
    }
}
