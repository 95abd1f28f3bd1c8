using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln.Base;

/// <summary>Typed readers of a parsed JSON tree with fixed defaults for missing keys, and writers of points.</summary>
public static class JSONHelper
{
    /// <summary>"" for a missing key, none for null, the string for a string; another kind is a type error.</summary>
    public static string? GetString(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var value))
            return "";
        if (value is null)
            return null;
        return value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw TypeError(key, "a string", value);
    }

    public static JsonArray GetList(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var value))
            return [];
        return value as JsonArray ?? throw TypeError(key, "an array", value);
    }

    public static Vector3 GetVector3(JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out var value) ? ToV3(value) : Vector3.Zero;

    public static float GetFloat(JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out var value) ? ToFloat(value, key) : 0f;

    /// <summary>0 for a missing key; a 32-bit integer as it is; any other value (a number with a fraction or exponent too) is a type error.</summary>
    public static int GetInt(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var value))
            return 0;
        if (value is JsonValue v && IsInteger(v, out var integer))
            return integer;
        throw TypeError(key, "a 32-bit integer", value);
    }

    public static bool GetBool(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var value))
            return false;
        return value is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? v.GetValue<bool>()
            : throw TypeError(key, "a boolean", value);
    }

    /// <summary>An integer or a number as a single float; another kind is a type error.</summary>
    public static float ToFloat(JsonNode? value, string what = "value")
    {
        if (value is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            if (v.TryGetValue<float>(out var single))
                return single;
            if (v.TryGetValue<double>(out var number))
                return (float)number;
            if (v.TryGetValue<int>(out var integer))
                return integer;
        }
        throw TypeError(what, "a number", value);
    }

    /// <summary>An object with "x", "y" and "z", each a number; a missing component is an error.</summary>
    public static Vector3 ToV3(JsonNode? value)
    {
        if (value is not JsonObject obj)
            throw TypeError("vector", "an object", value);
        return new Vector3(Component(obj, "x"), Component(obj, "y"), Component(obj, "z"));
    }

    public static JsonObject Vector3ToJO(Vector3 v) => new() { ["x"] = v.X, ["y"] = v.Y, ["z"] = v.Z };

    public static JsonObject Vector2ToJO(Vector2 v) => new() { ["x"] = v.X, ["y"] = v.Y };

    private static float Component(JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out var value)
            ? ToFloat(value, key)
            : throw new InvalidDataException($"Failed to read 'vector': it has no \"{key}\".");

    // A parsed number is an integer when its text has no fraction and no exponent and fits 32 bits.
    private static bool IsInteger(JsonValue value, out int integer)
    {
        integer = 0;
        if (value.GetValueKind() != JsonValueKind.Number)
            return false;
        if (value.TryGetValue<JsonElement>(out var element))
        {
            var text = element.GetRawText();
            return text.IndexOfAny(['.', 'e', 'E']) < 0 && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out integer);
        }
        if (value.TryGetValue<int>(out integer))
            return true;
        if (value.TryGetValue<long>(out var wide) && wide is >= int.MinValue and <= int.MaxValue)
        {
            integer = (int)wide;
            return true;
        }
        return false;
    }

    private static InvalidDataException TypeError(string key, string expected, JsonNode? value) =>
        new($"Failed to read '{key}': expected {expected}, found {(value is null ? "null" : value.GetValueKind().ToString().ToLowerInvariant())}.");
}
