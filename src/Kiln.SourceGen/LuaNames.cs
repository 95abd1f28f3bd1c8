using System.Text;

namespace Kiln.SourceGen;

internal static class LuaNames
{
    /// <summary>An identifier made of a type or member name.</summary>
    public static string Sanitize(string text)
    {
        var s = new StringBuilder(text.Length);
        foreach (char c in text.Replace("global::", ""))
            s.Append(char.IsLetterOrDigit(c) ? c : '_');
        return s.ToString();
    }

    public static string Literal(string text) =>
        "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
