using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

internal static class LuaNames
{
    /// <summary>Type names as a developer writes them in a proxy's Hidden list: short, with keywords for special types.</summary>
    public static readonly SymbolDisplayFormat Short = new(
        typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameOnly,
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters,
        miscellaneousOptions: SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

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

    /// <summary>A method as the diagnostics and Hidden lists name one overload: <c>Find(string, int)</c>.</summary>
    public static string Signature(IMethodSymbol method)
    {
        string name = method.MethodKind == MethodKind.Constructor ? method.ContainingType.Name : method.Name;
        var parameters = method.Parameters.Select(p => Prefix(p.RefKind) + p.Type.ToDisplayString(Short));
        return $"{name}({string.Join(", ", parameters)})";
    }

    /// <summary>How C# writes a parameter's passing: "ref ", "out ", "in ", "ref readonly " or nothing.</summary>
    public static string Prefix(RefKind kind) => kind switch
    {
        RefKind.None => "",
        RefKind.Ref => "ref ",
        RefKind.Out => "out ",
        RefKind.In => "in ",
        _ => "ref readonly ",
    };
}
