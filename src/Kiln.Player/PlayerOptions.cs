/*
 * Turns the argument list into an options object that can't be changed from outside. Parse walks
 * the arguments once, checking frame count and platform on the way, while the script limits stay
 * text until ScriptLimitsFrom combines them with the environment's values at the end. Errors
 * surface as ArgumentException, which the program prints with Usage before it exits with code 2.
 */
using System.Globalization;
using Kiln.Engine.Lua;
using Kiln.Engine.Platform;

namespace Kiln.Player;

/// <summary>The player's command line.</summary>
public sealed class PlayerOptions
{
    public const string Usage =
        "usage: Kiln.Player <game folder> [--headless] [--frames N] [--fast] [--persistent DIR] " +
        "[--platform android] [--screenshot FILE] [--script-timeout SECONDS] [--script-memory MIB] [--watch]";

    public string GameFolder { get; private init; } = "";
    public bool Headless { get; private init; }
    /// <summary>
    /// Null sets no limit. A given count also makes the run return exit code 1 when a script error
    /// went uncaught; a screenshot run without a count draws one frame.
    /// </summary>
    public int? Frames { get; private init; }
    public bool Fast { get; private init; }
    public string? PersistentFolder { get; private init; }
    /// <summary>
    /// Lower-case "android", "ios" or "editor", or null, which the program treats like "editor":
    /// the default platform with the editor flag set.
    /// </summary>
    public string? Platform { get; private init; }
    public string? Screenshot { get; private init; }

    /// <summary>Reload saved scripts while the game runs (source-folder runs only).</summary>
    public bool Watch { get; private init; }

    /// <summary>The scripts' time and memory limits: the options, else <see cref="EngineEnvironment.ScriptLimits"/>.</summary>
    public LuaLimits ScriptLimits { get; private init; } = new();

    private static LuaLimits ScriptLimitsFrom(string? timeout, string? memory)
    {
        var environment = EngineEnvironment.ScriptLimits;
        // Each limit falls back on its own, so one option can override while the other keeps the
        // environment's value. The shift applies to the option alone, turning MiB into bytes (64
        // << 20 = 67108864); the environment's value is already in bytes.
        return new LuaLimits
        {
            TimeoutSeconds = timeout == null ? environment.TimeoutSeconds : EngineEnvironment.ParseSeconds("option '--script-timeout'", timeout),
            MemoryBytes = memory == null ? environment.MemoryBytes : EngineEnvironment.ParseMebibytes("option '--script-memory'", memory) << 20,
        };
    }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        string? folder = null, persistent = null, platform = null, screenshot = null, timeout = null, memory = null;
        int? frames = null;
        bool headless = false, fast = false, watch = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves i past the value, so the loop doesn't read it again as an option or folder.
            // arg was read before the move and still names the option in the message.
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new ArgumentException("Failed to read option '" + arg + "': it needs a value.");
                return args[++i];
            }
            switch (arg)
            {
                case "--headless": headless = true; break;
                case "--fast": fast = true; break;
                case "--watch": watch = true; break;
                case "--frames":
                    var text = Value();
                    // NumberStyles.None takes plain digits only, so "+5", "1,000" and " 5" are
                    // refused; 0 passes.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 0)
                        throw new ArgumentException("Failed to read option '--frames': '" + text + "' is not a frame count.");
                    frames = n;
                    break;
                case "--persistent": persistent = Value(); break;
                case "--platform":
                    // Lower-casing lets "Android" through and gives the program's switch the exact
                    // spelling it compares with.
                    platform = Value().ToLowerInvariant();
                    if (platform is not ("android" or "ios" or "editor"))
                        throw new ArgumentException("Failed to read option '--platform': '" + platform + "' is not android, ios or editor.");
                    break;
                case "--screenshot": screenshot = Value(); break;
                case "--script-timeout": timeout = Value(); break;
                case "--script-memory": memory = Value(); break;
                default:
                    // Only two dashes mark an option; an argument such as "-x" is taken as the
                    // game folder.
                    if (arg.StartsWith("--", StringComparison.Ordinal))
                        throw new ArgumentException("Failed to read option '" + arg + "': unknown option.");
                    if (folder != null)
                        throw new ArgumentException("Failed to read arguments: more than one game folder ('" + folder + "', '" + arg + "').");
                    folder = arg;
                    break;
            }
        }
        if (folder == null)
            throw new ArgumentException("Failed to read arguments: no game folder given.");
        // Repeated options are no error: the last value wins, unlike a second folder, which
        // throws.
        return new PlayerOptions
        {
            GameFolder = folder,
            Headless = headless,
            Frames = frames,
            Fast = fast,
            PersistentFolder = persistent,
            Platform = platform,
            Screenshot = screenshot,
            Watch = watch,
            ScriptLimits = ScriptLimitsFrom(timeout, memory),
        };
    }
}
