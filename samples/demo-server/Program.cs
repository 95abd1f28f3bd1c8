/*
 * Runs the server from the command line until Ctrl+C or process exit. Arguments are read as name
 * and value pairs, and the first unusable one ends the program with code 2 before a server exists.
 * After that, the main flow just waits on a task that the two exit handlers complete, and then
 * disposes the server.
 */
using DemoServer;

var port = 0;
var settings = ServerSettings.Default;
for (var i = 0; i < args.Length; i++)
{
    // A missing value becomes an empty string, which fails to parse, so a trailing "--port" ends
    // in the usage message.
    var value = i + 1 < args.Length ? args[i + 1] : "";
    var known = true;
    switch (args[i])
    {
        case "--port" when int.TryParse(value, out var given) && given is >= 0 and <= 65535:
            port = given;
            break;
        case "--queue-limit" when long.TryParse(value, out var bytes) && bytes > 0:
            settings = settings with { SendQueueLimit = bytes };
            break;
        case "--preamble-timeout" when double.TryParse(value, out var seconds) && seconds > 0:
            settings = settings with { PreambleTimeout = TimeSpan.FromSeconds(seconds) };
            break;
        case "--idle-timeout" when double.TryParse(value, out var seconds) && seconds > 0:
            settings = settings with { IdleTimeout = TimeSpan.FromSeconds(seconds) };
            break;
        // A value that fails its guard lands here as well, so "--port 70000" is handled like an
        // unknown name.
        default:
            known = false;
            break;
    }

    if (!known)
    {
        Console.Error.WriteLine($"Failed to read the arguments '{string.Join(' ', args)}': usage is [--port N (0 picks a free port)] "
            + "[--queue-limit BYTES] [--preamble-timeout SECONDS] [--idle-timeout SECONDS].");
        return 2;
    }

    // Skips the value; the loop's own increment skips the name.
    i++;
}

await using var server = new GameServer(port, line => Console.Error.WriteLine(line), settings);
server.Start();
Console.WriteLine($"listening on 127.0.0.1:{server.Port}");

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    // Keeps the runtime from ending the process at once, so the server can still be disposed.
    e.Cancel = true;
    stop.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
return 0;
