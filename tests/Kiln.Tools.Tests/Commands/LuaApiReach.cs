/*
 * Parses the annotation text in one forward pass, then flattens inheritance in a second. In the
 * first pass the current type and two flags, for an enum body and a class header, decide how a
 * line is read, so the order of lines matters. Members gather under the type that declares them,
 * and the second pass copies them down to derived classes. The result is a set in ordinal order,
 * so repeated entries collapse into one.
 */
using System.Text.RegularExpressions;

namespace Kiln.Tools.Tests.Commands;

/// <summary>
/// Reads the annotations <c>kiln api</c> writes back into the entries <see cref="LuaReach"/> lists, with members of
/// a class's bases (<c>---@class A : B</c>) counted on the class, as the VM copies them.
/// </summary>
internal static partial class LuaApiReach
{
    public static SortedSet<string> Of(string api)
    {
        var own = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var bases = new Dictionary<string, string>(StringComparer.Ordinal);
        string? current = null;
        bool inEnum = false;
        bool inHeader = false;
        // Carriage returns go first, because the patterns end in $ and the plain comparisons need
        // the exact line.
        foreach (string line in api.Replace("\r", "").Split('\n'))
        {
            if (ClassLine().Match(line) is { Success: true } c)
            {
                current = c.Groups[1].Value;
                own.TryAdd(current, []);
                if (c.Groups[2].Success)
                    bases[current] = c.Groups[2].Value;
                inEnum = false;
                inHeader = true;
            }
            else if (line.StartsWith("---@enum ", StringComparison.Ordinal))
            {
                current = line["---@enum ".Length..];
                own.TryAdd(current, []);
                inEnum = true;
            }
            else if (inEnum && EnumLine().Match(line) is { Success: true } e)
            {
                // A line "    Red = 1," becomes the entry "enum Red=1".
                own[current!].Add($"enum {e.Groups[1].Value}={e.Groups[2].Value}");
            }
            else if (FieldLine().Match(line) is { Success: true } f && current != null)
            {
                // The notes are the parenthesised text that ends the line. With "(static,
                // read-only)" a field gives just "static get"; with no notes it counts as an
                // instance member with both get and set.
                string notes = f.Groups[2].Value;
                string scope = notes.Contains("static") ? "static " : "";
                if (!notes.Contains("write-only"))
                    own[current].Add($"{scope}get {f.Groups[1].Value}");
                if (!notes.Contains("read-only"))
                    own[current].Add($"{scope}set {f.Groups[1].Value}");
            }
            else if (inHeader && line.StartsWith("---@overload fun(", StringComparison.Ordinal))
            {
                // An overload means a constructor only between the class line and its "Name = {}"
                // line; later ones belong to functions and are passed over. Several constructors
                // give one "new" in the final set.
                own[current!].Add("new");
            }
            else if (inHeader && line == current + " = {}")
            {
                inHeader = false;
            }
            else if (FunctionLine().Match(line) is { Success: true } m)
            {
                // A function may name a table that had no class line, so its list is created on
                // demand.
                own.TryAdd(m.Groups[1].Value, []);
                own[m.Groups[1].Value].Add((m.Groups[2].Value == "." ? "static method " : "method ") + m.Groups[3].Value);
            }
            else if (line == "}")
            {
                inEnum = false;
            }
        }
        var reach = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var name in own.Keys)
        {
            // Walks from the class itself up through its bases. A base that the text does not
            // declare adds nothing and ends the walk.
            for (string? type = name; type != null; type = bases.GetValueOrDefault(type))
            {
                foreach (string member in own.GetValueOrDefault(type) ?? [])
                {
                    // Inherited members count on the derived class, statics included, but creation
                    // does not: "new" stays with the class that declares it.
                    if (type == name || member != "new")
                        reach.Add($"{name} {member}");
                }
            }
        }
        return reach;
    }

    /// <summary>
    /// Accepts at most one base; a line naming several would not match at all.
    /// </summary>
    [GeneratedRegex(@"^---@class ([A-Za-z_][\w.]*)(?: : ([\w.]+))?$")]
    private static partial Regex ClassLine();

    [GeneratedRegex(@"^    (\w+) = (-?\d+),$")]
    private static partial Regex EnumLine();

    [GeneratedRegex(@"^---@field (\w+) .*?(?:\(([^()]*)\))?$")]
    private static partial Regex FieldLine();

    /// <summary>
    /// The greedy first group splits at the last separator: "function A.B.Go(" gives type A.B and
    /// the static method Go, while a colon there marks an instance method.
    /// </summary>
    [GeneratedRegex(@"^function ([\w.]+)([.:])(\w+)\(")]
    private static partial Regex FunctionLine();
}
