/*
 * Turns a declaration table from a script into a list of LuaCMDField. ReadFields walks the entries
 * and hands each to ReadField, which calls ReadFields again for the sub-list of an Array or
 * Struct. One unusable descriptor at any depth throws and abandons the whole list. Tables fetched
 * here are disposed here, while the table passed in stays the caller's to dispose.
 */
using Kiln.Engine.Lua;

namespace Kiln.Lua;

/// <summary>Builds fields from the script tables that declare them: descriptors (name, type, sub-fields).</summary>
internal static class SchemaReader
{
    /// <summary>The fields of a field list, entries 1 to its length, in order.</summary>
    public static List<LuaCMDField> ReadFields(LuaTable list, int command, string path = "")
    {
        var fields = new List<LuaCMDField>();
        var count = list.Length;
        for (var i = 1; i <= count; i++)
        {
            // The path grows with each level, so the second sub-field of entry 3 is reported as
            // "3.2".
            var at = path.Length == 0 ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{path}.{i}";
            var entry = list[i];
            try
            {
                if (entry is not LuaTable descriptor)
                {
                    throw Refused(command, $"field {at} is not a table");
                }

                fields.Add(ReadField(descriptor, command, at));
            }
            finally
            {
                (entry as IDisposable)?.Dispose();
            }
        }

        return fields;
    }

    /// <summary>One field from its descriptor: element 1 the name, 2 the type number, 3 the sub-field list.</summary>
    public static LuaCMDField ReadField(LuaTable descriptor, int command, string at)
    {
        var length = descriptor.Length;
        if (length < 2)
        {
            throw Refused(command, $"field {at} has {length} elements where 2 or 3 are expected");
        }

        var name = descriptor[1] switch
        {
            string text => text,
            null => throw Refused(command, $"field {at} has no name"),
            var other => throw Refused(command, $"the name of field {at} is {Describe(other)} where a string is expected"),
        };
        // Fractions are dropped, so 14.9 becomes 14, Struct. A number without an enum member is
        // not refused here but goes on to LuaCMDField.
        var type = descriptor[2] is double number
            ? (LuaCMDFieldType)(int)Math.Clamp(Math.Truncate(number), int.MinValue, int.MaxValue)
            : throw Refused(command, $"the type of field {at} ('{name}') is not a number");
        // A third element is read only for Array and Struct; on other types it is ignored.
        if (length == 2 || type is not (LuaCMDFieldType.Array or LuaCMDFieldType.Struct))
        {
            return new LuaCMDField(name, type);
        }

        var third = descriptor[3];
        try
        {
            // A table with a hole can report length 3 or more and still hold nil at 3, which gives
            // a field without sub-fields.
            return third switch
            {
                null => new LuaCMDField(name, type),
                LuaTable sub => new LuaCMDField(name, type, ReadFields(sub, command, at)),
                _ => throw Refused(command, $"the sub-fields of field {at} ('{name}') are {Describe(third)} where a table is expected"),
            };
        }
        finally
        {
            (third as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// The command is an object because LuaProto also reports keys that are not numbers.
    /// </summary>
    public static LuaProtoException Refused(object command, string reason) =>
        new($"Failed to register command '{command}': {reason}.");

    public static string Describe(object? value) => value switch
    {
        null => "nil",
        string => "a string",
        double => "a number",
        bool => "a boolean",
        LuaTable => "a table",
        LuaFunction => "a function",
        _ => "a userdata",
    };
}
