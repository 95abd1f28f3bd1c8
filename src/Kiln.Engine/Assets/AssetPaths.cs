namespace Kiln.Engine.Assets;

/// <summary>
/// The check that keeps a load inside its folder: a relative path of plain segments joined by "/", without
/// "\", ":", NUL, an empty, "." or ".." segment, and not starting with "/".
/// </summary>
public static class AssetPaths
{
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || path.AsSpan().IndexOfAny('\\', ':', '\0') >= 0)
        {
            return false;
        }
        foreach (var range in path.AsSpan().Split('/'))
        {
            var segment = path.AsSpan()[range];
            if (segment.IsEmpty || segment is "." or "..")
            {
                return false;
            }
        }
        return true;
    }
}
