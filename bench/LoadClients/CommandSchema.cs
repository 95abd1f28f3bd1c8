/*
 * Runs the schema script once, reads its command numbers into properties and registers its CS and
 * SC tables with the codec. Afterwards callers fill Message and call Encode, or call Decode and
 * read the fields with Number and Text. Both directions share that one table, so a decoded field
 * must be read before the next packet is encoded or decoded.
 */
using Kiln.Engine.Lua;
using Kiln.Lua;

namespace Kiln.LoadClients;

/// <summary>
/// The game's command schema file run in a script VM: its command numbers, and a codec with both
/// directions registered. One per pump thread, since a VM is used from one thread only.
/// </summary>
public sealed class CommandSchema : IDisposable
{
    public CommandSchema(string schemaFile)
    {
        Server = new LuaServer();
        // The function wrapper turns the value the file returns into the global schema. The
        // newline before "end" keeps a comment on the file's last line from swallowing it.
        Server.DoString("schema = (function() " + File.ReadAllText(schemaFile) + "\nend)()", Path.GetFileName(schemaFile));
        using var schema = (LuaTable)Server.GetGlobal("schema")!;
        using var numbers = (LuaTable)schema["CMD"]!;
        Login = Number(numbers, "LOGIN");
        LoginOk = Number(numbers, "LOGIN_OK");
        Move = Number(numbers, "MOVE");
        Position = Number(numbers, "POSITION");
        Chat = Number(numbers, "CHAT");
        ChatMessage = Number(numbers, "CHAT_MESSAGE");
        using (var cs = (LuaTable)schema["CS"]!)
        {
            Proto.RegisterCSCMD(cs);
        }

        using (var sc = (LuaTable)schema["SC"]!)
        {
            Proto.RegisterSCCMD(sc);
        }

        // The global is needed only during construction, so its reference is dropped once the
        // numbers are read and the codec registered.
        Server.DoString("schema = nil");
        Message = Server.NewTable();
    }

    public LuaServer Server { get; }

    public LuaProto Proto { get; } = new();

    /// <summary>The one message table every encode fills and every decode refills.</summary>
    public LuaTable Message { get; }

    public int Login { get; }

    public int LoginOk { get; }

    public int Move { get; }

    public int Position { get; }

    public int Chat { get; }

    public int ChatMessage { get; }

    /// <summary>
    /// Encodes whatever Message holds, so the caller sets the command's fields first.
    /// </summary>
    public byte[] Encode(int command) => Proto.Encode(command, Server, Message);

    public void Decode(int command, byte[] body)
    {
        if (!Proto.Decode(command, Server, Message, body))
        {
            throw new InvalidDataException($"Failed to decode command '{command}': the schema does not declare it.");
        }
    }

    public double Number(string field) => Convert.ToDouble(Message[field], System.Globalization.CultureInfo.InvariantCulture);

    public string Text(string field) => (string)Message[field]!;

    /// <summary>
    /// The table belongs to the VM, so it is released first.
    /// </summary>
    public void Dispose()
    {
        Message.Dispose();
        Server.Dispose();
    }

    /// <summary>
    /// A command missing from the table stops construction with its name in the error.
    /// </summary>
    private static int Number(LuaTable numbers, string name) =>
        numbers[name] is { } value
            ? Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)
            : throw new InvalidDataException($"Failed to read command '{name}': the schema file does not number it.");
}
