using DemoServer;

var port = 0;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[i + 1], out var given) && given is >= 0 and <= 65535)
    {
        port = given;
        i++;
    }
    else
    {
        Console.Error.WriteLine($"Failed to read the arguments '{string.Join(' ', args)}': usage is --port N (0 picks a free port).");
        return 2;
    }
}

await using var server = new GameServer(port, line => Console.Error.WriteLine(line));
server.Start();
Console.WriteLine($"listening on 127.0.0.1:{server.Port}");

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
return 0;
