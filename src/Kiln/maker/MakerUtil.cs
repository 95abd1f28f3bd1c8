using System.Numerics;
using Kiln.Engine.Lua;

namespace GameMaker;

/// <summary>
/// Readers and writers of the map document: string-keyed maps (<see cref="Dictionary{TKey, TValue}"/>), lists
/// (<see cref="List{T}"/>), numbers, texts and booleans. Numbers are 32-bit floats; a non-finite one is refused.
/// </summary>
[LuaClass(MarkedOnly = true)]
public static class MakerUtil
{
    /// <summary>The JSON text of a document given as a script table.</summary>
    [LuaMember]
    public static string ToJsonText(LuaTable doc) => MakerJson.Write(MakerLuaDocument.FromTable(doc));

    /// <summary>A document read from JSON text, as a script table.</summary>
    [LuaMember]
    public static LuaTable FromJsonText(string text) => MakerLuaDocument.ToTable(MakerJson.Read(text));

    /// <summary>A document read from JSON text (maps, lists, numbers as doubles, texts, booleans).</summary>
    public static object? ReadJsonText(string text) => MakerJson.Read(text);

    /// <summary>The JSON text of a document, numbers as 32-bit floats in shortest round-trip form.</summary>
    public static string WriteJsonText(object? doc) => MakerJson.Write(doc);

    /// <summary>The JSON of a document as UTF-8, appended to <paramref name="output"/>.</summary>
    public static void WriteJson(object? doc, System.Buffers.IBufferWriter<byte> output) => MakerJson.Write(doc, output);

    public static string GetString(Dictionary<string, object?> dict, string key) =>
        !dict.TryGetValue(key, out var value) || value is null ? string.Empty
        : value as string ?? throw new FormatException("Failed to read '" + key + "': it is not a text.");

    public static List<object?> GetList(Dictionary<string, object?> dict, string key) =>
        !dict.TryGetValue(key, out var value) || value is null ? [] : AsList(value, key);

    public static Vector3 GetVector3(Dictionary<string, object?> dict, string key) =>
        !dict.TryGetValue(key, out var value) || value is null ? Vector3.Zero : ToV3(value);

    public static float GetFloat(Dictionary<string, object?> dict, string key) =>
        !dict.TryGetValue(key, out var value) || value is null ? 0f : ToFloat(value);

    public static int GetInt(Dictionary<string, object?> dict, string key) =>
        !dict.TryGetValue(key, out var value) || value is null ? 0
        : value is int i ? i : throw new FormatException("Failed to read '" + key + "': it is not a 32-bit integer.");

    public static bool GetBool(Dictionary<string, object?> dict, string key) =>
        !dict.TryGetValue(key, out var value) || value is null ? false
        : value is bool b ? b : throw new FormatException("Failed to read '" + key + "': it is not a boolean.");

    /// <summary>A 3D point map; one without "z" is (x, 10, y).</summary>
    public static Vector3 ToV3(object? obj)
    {
        var map = AsMap(obj, "point");
        var x = Coordinate(map, "x");
        var y = Coordinate(map, "y");
        return map.TryGetValue("z", out var z) && z is not null ? new Vector3(x, y, ToFloat(z)) : new Vector3(x, 10, y);
    }

    public static Vector2 ToV2(object? obj)
    {
        var map = AsMap(obj, "point");
        return new Vector2(Coordinate(map, "x"), Coordinate(map, "y"));
    }

    /// <summary>Any number as a finite 32-bit float.</summary>
    public static float ToFloat(object? value)
    {
        var number = value switch
        {
            float f => f,
            double d => d,
            int i => i,
            long l => l,
            _ => throw new FormatException("Failed to read 'number': the value is " + Describe(value) + "."),
        };
        var single = (float)number;
        if (!float.IsFinite(single))
            throw new FormatException("Failed to read 'number': " + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not a finite 32-bit float.");
        return single;
    }

    public static Dictionary<string, object?> ToJsonV3(Vector3 point) => new() { ["x"] = point.X, ["y"] = point.Y, ["z"] = point.Z };

    /// <summary>A 3D point on the ground plane: "x" its x, "y" its z.</summary>
    public static Dictionary<string, object?> ToJsonV2(Vector3 point) => new() { ["x"] = point.X, ["y"] = point.Z };

    public static Dictionary<string, object?> ToJsonV2(Vector2 point) => new() { ["x"] = point.X, ["y"] = point.Y };

    internal static List<object?> AsList(object? obj, string what) =>
        obj as List<object?> ?? throw new FormatException("Failed to read '" + what + "': it is " + Describe(obj) + " where a list is expected.");

    internal static Dictionary<string, object?> AsMap(object? obj, string what) =>
        obj as Dictionary<string, object?> ?? throw new FormatException("Failed to read '" + what + "': it is " + Describe(obj) + " where a map is expected.");

    private static float Coordinate(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var value) && value is not null ? ToFloat(value) : throw new FormatException("Failed to read 'point': it has no \"" + key + "\".");

    internal static string Describe(object? value) => value switch
    {
        null => "nothing",
        string => "a text",
        bool => "a boolean",
        List<object?> => "a list",
        Dictionary<string, object?> => "a map",
        _ => "a " + value.GetType().Name,
    };
}
