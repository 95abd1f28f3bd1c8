/*
 * Turns the JSON keys of a curve into an AnimationCurve, keeping their order and rejecting
 * malformed keys with InvalidDataException.
 */
using System.Text.Json;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>Reads the keys of a curve in bundle JSON: [[time, value, inTangent, outTangent], ...], tangents optional.</summary>
internal static class CurveJson
{
    public static AnimationCurve Read(JsonElement keys, string where)
    {
        if (keys.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{where} has no \"keys\" array");
        }
        var list = new List<Keyframe>();
        foreach (var key in keys.EnumerateArray())
        {
            // A key that is no array becomes an empty one, so the length check below rejects it
            // too. [0.5, 1] passes without tangents; three numbers fail.
            var n = key.ValueKind == JsonValueKind.Array ? key.EnumerateArray().Select(e => e.GetSingle()).ToArray() : [];
            if (n.Length is not (2 or 4))
            {
                throw new InvalidDataException($"a key of {where} is not [time, value] or [time, value, in, out]");
            }
            list.Add(n.Length == 4 ? new Keyframe(n[0], n[1], n[2], n[3]) : new Keyframe(n[0], n[1]));
        }
        return new AnimationCurve([.. list]);
    }
}
