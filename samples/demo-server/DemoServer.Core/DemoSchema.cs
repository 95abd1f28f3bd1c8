/*
 * Runs a Lua declaration script once and turns its tables into lookups that number commands and
 * drive the encoding of their bodies. The constructor checks that the script returned a table,
 * then fills the command numbers from CMD and the layouts from CS and SC. Read and Write walk the
 * layout of a command field by field, so the order in the script is the order on the wire. The Lua
 * state is closed after construction; later calls use the dictionaries alone.
 */
using System.Reflection;
using KeraLua;

namespace DemoServer;

/// <summary>
/// The demo commands as the sample game's script "net/DemoCmds.lua" declares them: command numbers by name
/// and the body layouts of both directions. The script runs in a Lua state without libraries.
/// </summary>
public sealed class DemoSchema
{
    public const string ResourceName = "DemoCmds.lua";

    private readonly Dictionary<string, int> commands = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SchemaField[]> clientToServer = [];
    private readonly Dictionary<int, SchemaField[]> serverToClient = [];

    private DemoSchema(string source)
    {
        using var lua = new KeraLua.Lua(openLibs: false);
        // LoadString compiles the script and PCall runs it with no arguments and one result.
        // Either failure leaves its message on top of the stack, where the exception picks it up.
        if (lua.LoadString(source, ResourceName) != LuaStatus.OK || lua.PCall(0, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidDataException($"Failed to read '{ResourceName}': {lua.ToString(-1)}.");
        }

        if (!lua.IsTable(-1))
        {
            throw new InvalidDataException($"Failed to read '{ResourceName}': it does not return a table.");
        }

        // The script's table must stay on top of the stack for all three calls, so each helper
        // pops whatever it pushes.
        ReadCommands(lua);
        ReadLayouts(lua, "CS", clientToServer);
        ReadLayouts(lua, "SC", serverToClient);
    }

    /// <summary>The schema the server is built with.</summary>
    public static DemoSchema Shared { get; } = new(Source);

    /// <summary>The text of the declaration script.</summary>
    public static string Source
    {
        get
        {
            using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
                ?? throw new InvalidDataException($"Failed to read '{ResourceName}': it is not built into the server.");
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
    }

    /// <summary>The number of the command declared under <paramref name="name"/> in its CMD table.</summary>
    public int Command(string name) =>
        commands.TryGetValue(name, out var number) ? number : throw new KeyNotFoundException($"Failed to find command '{name}': it is not declared.");

    /// <summary>Reads a client-to-server body by its layout; a body shorter than it is a <see cref="ProtocolException"/>.</summary>
    public Dictionary<string, object> Read(int command, byte[] body)
    {
        // Fields share one reader and must be read in layout order. Bytes left after the last
        // field are not looked at.
        var reader = new BodyReader(body);
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var field in Layout(clientToServer, command, "client"))
        {
            // Values are boxed as exactly int, float or string, so a caller has to cast to that
            // same type.
            values[field.Name] = field.Type switch
            {
                5 => reader.ReadInt32(),
                7 => reader.ReadFloat32(),
                10 => reader.ReadString(),
                _ => throw Unserved(command, field),
            };
        }

        return values;
    }

    /// <summary>Writes a server-to-client body by its layout from the values named by its fields.</summary>
    public byte[] Write(int command, IReadOnlyDictionary<string, object> values)
    {
        var writer = new BodyWriter();
        foreach (var field in Layout(serverToClient, command, "server"))
        {
            var value = values[field.Name];
            // The casts unbox without conversion: a double given for a type 7 field throws instead
            // of being narrowed. Values that no field names are ignored.
            _ = field.Type switch
            {
                5 => writer.Int32((int)value),
                7 => writer.Float32((float)value),
                10 => writer.String((string)value),
                15 => writer.Int32Array((IReadOnlyList<int>)value),
                18 => writer.StringArray((IReadOnlyList<string>)value),
                _ => throw Unserved(command, field),
            };
        }

        return writer.ToArray();
    }

    /// <summary>
    /// The two directions have separate tables, so a command known only in the other direction is
    /// refused here.
    /// </summary>
    private static SchemaField[] Layout(Dictionary<int, SchemaField[]> layouts, int command, string side) =>
        layouts.TryGetValue(command, out var fields)
            ? fields
            : throw new ProtocolException($"Failed to find the layout of command {command}: the {side} sends no such command.");

    private static InvalidDataException Unserved(int command, SchemaField field) =>
        new($"Failed to use the layout of command {command}: field '{field.Name}' has type {field.Type}, which the demo server does not serve.");

    private void ReadCommands(KeraLua.Lua lua)
    {
        lua.GetField(-1, "CMD");
        // A nil key makes Next start at the first entry.
        lua.PushNil();
        while (lua.Next(-2))
        {
            commands[lua.ToString(-2)] = (int)lua.ToInteger(-1);
            // Drops the value but keeps the key, which the next call to Next needs to find its
            // place.
            lua.Pop(1);
        }

        // At the end Next has taken the key and pushed nothing, so only the CMD table is left to
        // remove.
        lua.Pop(1);
    }

    /// <summary>
    /// Expects the direction's table to map a command number to a list of {name, type} pairs, such
    /// as {{"x", 7}, {"y", 7}}. An empty list gives a layout without fields and so an empty body.
    /// </summary>
    private static void ReadLayouts(KeraLua.Lua lua, string direction, Dictionary<int, SchemaField[]> layouts)
    {
        lua.GetField(-1, direction);
        lua.PushNil();
        while (lua.Next(-2))
        {
            var command = (int)lua.ToInteger(-2);
            var count = (int)lua.RawLen(-1);
            var fields = new SchemaField[count];
            // Lua lists start at 1, the C# array at 0.
            for (var i = 1; i <= count; i++)
            {
                lua.RawGetInteger(-1, i);
                lua.RawGetInteger(-1, 1);
                var name = lua.ToString(-1);
                // The name now lies on top, which moves the field's pair down to -2.
                lua.RawGetInteger(-2, 2);
                fields[i - 1] = new SchemaField(name, (int)lua.ToInteger(-1));
                // Removes the type, the name and the pair, so that the command's list is on top
                // again for the next field.
                lua.Pop(3);
            }

            layouts[command] = fields;
            lua.Pop(1);
        }

        lua.Pop(1);
    }
}
