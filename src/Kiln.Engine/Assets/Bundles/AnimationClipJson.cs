/*
 * Builds an AnimationClip from the JSON bytes of one bundle asset. BundleReader calls Read while
 * it decodes an archive, so this may run on a load worker. Frame rate and wrap mode are applied
 * when present, then CurveJson reads each curve's keys and the clip takes the curve, and a stated
 * length comes last. The faults checked here end as InvalidDataException naming the clip.
 */
using System.Text.Json;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// Reads a clip from bundle JSON: {"length": seconds (optional, else the last key), "frameRate": 60, "wrapMode":
/// "Once" | "Loop" | "PingPong" | "ClampForever" | "Default", "curves": [{"path": "Arm/Hand", "property":
/// "localPosition.x", "keys": [[time, value, in, out], ...]}]}.
/// </summary>
internal static class AnimationClipJson
{
    public static AnimationClip Read(string name, byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("curves", out var curves) || curves.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"clip '{name}' has no \"curves\" array");
        }
        var clip = new AnimationClip(name);
        if (root.TryGetProperty("frameRate", out var rate))
        {
            // The kind is tested first because GetSingle throws on a value that is not a number. A
            // rate of 0 is refused.
            clip.frameRate = rate.ValueKind == JsonValueKind.Number && rate.GetSingle() > 0f ? rate.GetSingle() : throw new InvalidDataException($"clip '{name}' has a frame rate that is not a positive number");
        }
        if (root.TryGetProperty("wrapMode", out var wrap))
        {
            // TryParse also accepts digits as text, so IsDefined is needed to refuse a number that
            // matches no member.
            clip.wrapMode = wrap.ValueKind == JsonValueKind.String && Enum.TryParse<WrapMode>(wrap.GetString(), out var mode) && Enum.IsDefined(mode)
                ? mode
                : throw new InvalidDataException($"clip '{name}' has an unknown wrap mode");
        }
        foreach (var entry in curves.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("property", out var property) || property.ValueKind != JsonValueKind.String
                || !entry.TryGetProperty("keys", out var keys))
            {
                throw new InvalidDataException($"a curve of clip '{name}' has no \"property\" or \"keys\"");
            }
            // A missing or null path becomes the empty string. A value of another kind makes
            // GetString throw InvalidOperationException, which BundleReader.Read turns into
            // InvalidDataException.
            var path = entry.TryGetProperty("path", out var p) ? p.GetString() ?? string.Empty : string.Empty;
            var curve = CurveJson.Read(keys, $"curve '{property.GetString()}' of clip '{name}'");
            try
            {
                clip.SetCurve(path, property.GetString()!, curve);
            }
            catch (ArgumentException)
            {
                throw new InvalidDataException($"clip '{name}' names the unknown property '{property.GetString()}'");
            }
        }
        if (root.TryGetProperty("length", out var length))
        {
            // Unlike the frame rate, 0 is allowed here.
            clip.length = length.ValueKind == JsonValueKind.Number && length.GetSingle() >= 0f ? length.GetSingle() : throw new InvalidDataException($"clip '{name}' has a length that is not a number of 0 or more");
        }
        return clip;
    }
}
