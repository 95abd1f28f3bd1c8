/*
 * Turns registered class bindings into one Lua text of declarations that a language server reads
 * for completion and type checks. Write emits the bytes table first, then each binding in name
 * order, sending enumerations to WriteEnum and the rest to WriteClass. A shared set of table
 * names, filled as output proceeds, lets DeclareParents create each enclosing table before a
 * dotted name is assigned into it. Text is appended to a single StringBuilder, so the order of the
 * calls is the order of the output.
 */
using System.Text;

namespace Kiln.Engine.Lua;

/// <summary>Writes Lua language-server annotations (<c>---@class</c>, <c>---@field</c>, <c>---@param</c>, <c>---@return</c>) of registered classes.</summary>
public static class LuaApiWriter
{
    public static string Write(IEnumerable<LuaClassBinding> classes)
    {
        var s = new StringBuilder();
        s.AppendLine("---@meta");
        s.AppendLine();
        s.AppendLine("---@class bytes");
        s.AppendLine();
        var tables = new HashSet<string>();
        WriteBytes(s, tables);
        // Ordinal order keeps the output the same whatever order the bindings arrive in. It also
        // puts a name before the names nested in it, so "A = {}" comes before "A.B = {}" and does
        // not replace a table that already holds B.
        var all = classes.OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
        // Built from the full list before anything is written, so a class can name a base that
        // sorts after it. Two bindings of the same type make ToDictionary throw.
        var names = all.ToDictionary(c => c.Type, c => c.Name);
        foreach (var binding in all)
        {
            DeclareParents(s, tables, binding.Name);
            if (binding.Kind == LuaClassKind.Enum)
                WriteEnum(s, binding);
            else
                WriteClass(s, binding, names);
            tables.Add(binding.Name);
        }
        return s.ToString();
    }

    /// <summary>
    /// Declares the enclosing tables from the outermost inwards and leaves out the name itself.
    /// "Kiln.Load.LoadManager" gives "Kiln = Kiln or {}", then "Kiln.Load = Kiln.Load or {}"; a
    /// name without a dot gives nothing.
    /// </summary>
    private static void DeclareParents(StringBuilder s, HashSet<string> tables, string name)
    {
        string[] parts = name.Split('.');
        for (int i = 1; i < parts.Length; i++)
        {
            string parent = string.Join('.', parts.Take(i));
            // Add returns false for a table that was already written, either as a parent or as a
            // class, so it is not declared twice.
            if (!tables.Add(parent))
                continue;
            s.AppendLine($"{parent} = {parent} or {{}}");
        }
    }

    private static void WriteEnum(StringBuilder s, LuaClassBinding binding)
    {
        s.AppendLine($"---@enum {binding.Name}");
        s.AppendLine($"{binding.Name} = {{");
        foreach (var member in binding.Members)
            s.AppendLine($"    {member.Name} = {member.EnumValue},");
        s.AppendLine("}");
        s.AppendLine();
    }

    private static void WriteClass(StringBuilder s, LuaClassBinding binding, Dictionary<Type, string> names)
    {
        // Takes the first entry of Bases that is itself registered and skips the others, so the
        // annotation does not refer to a class missing from the output. With no such entry the
        // class has no parent.
        string? baseName = binding.Bases.Where(names.ContainsKey).Select(b => names[b]).FirstOrDefault();
        string parent = baseName == null ? "" : " : " + baseName;
        s.AppendLine($"---@class {binding.Name}{parent}");
        foreach (var member in binding.Members.Where(m => m.Kind is LuaMemberKind.Property or LuaMemberKind.Field))
        {
            var notes = new List<string>();
            if (member.IsStatic)
                notes.Add("static");
            if (!member.CanWrite)
                notes.Add("read-only");
            if (!member.CanRead)
                notes.Add("write-only");
            string access = notes.Count == 0 ? "" : $" ({string.Join(", ", notes)})";
            s.AppendLine($"---@field {member.Name} {member.ValueType}{access}");
        }
        foreach (var ctor in binding.Members.Where(m => m.Kind == LuaMemberKind.Constructor))
        {
            // Constructors become overloads of the class itself, because scripts create an
            // instance by calling the class table.
            foreach (var signature in ctor.Signatures)
                s.AppendLine($"---@overload fun({Parameters(signature)}): {binding.Name}");
        }
        var operators = new List<string>();
        foreach (var op in binding.Members.Where(m => m.Kind == LuaMemberKind.Metamethod))
        {
            string? name = Operator(op.Name);
            // A metamethod without a language-server name has a null name here, which filters out
            // all its signatures.
            foreach (var signature in op.Signatures.Where(_ => name != null))
            {
                // Parameters[0] is the left operand, so the annotation names the type of
                // Parameters[1]. An __add signature whose second parameter is a number gives
                // "add(number)"; one with a single parameter gets no parentheses.
                string operand = signature.Parameters.Length > 1 ? $"({signature.Parameters[1].LuaType})" : "";
                operators.Add($"---@operator {name}{operand}{Returns(signature)}");
            }
        }
        // Signatures that differ only in their first operand give the same line, so duplicates are
        // dropped.
        foreach (string line in operators.Distinct())
            s.AppendLine(line);
        s.AppendLine($"{binding.Name} = {{}}");
        s.AppendLine();
        foreach (var method in binding.Members.Where(m => m.Kind == LuaMemberKind.Method))
        {
            var signatures = method.Signatures;
            // Starts at 1 because signature 0 becomes the function declaration below. An overload
            // has no colon syntax, so an instance method spells out self, with a comma only when
            // parameters follow.
            for (int i = 1; i < signatures.Length; i++)
                s.AppendLine($"---@overload fun({(method.IsStatic ? "" : "self" + (signatures[i].Parameters.Length > 0 ? ", " : ""))}{Parameters(signatures[i])}){Returns(signatures[i])}");
            if (signatures.Length == 0)
                continue;
            foreach (var p in signatures[0].Parameters)
                s.AppendLine($"---@param {ParameterName(p)}{(p.IsOptional ? "?" : "")} {p.LuaType}");
            if (signatures[0].ReturnType != null)
                s.AppendLine($"---@return {signatures[0].ReturnType}");
            string separator = method.IsStatic ? "." : ":";
            // The colon form supplies self implicitly, so the parameter list leaves it out. Names
            // pass through ParameterName here and in the param lines above, so that the two match.
            s.AppendLine($"function {binding.Name}{separator}{method.Name}({string.Join(", ", signatures[0].Parameters.Select(ParameterName))}) end");
            s.AppendLine();
        }
    }

    /// <summary>The table <see cref="LuaBytes"/> registers beside the classes.</summary>
    private static void WriteBytes(StringBuilder s, HashSet<string> tables)
    {
        DeclareParents(s, tables, LuaBytes.TableName);
        tables.Add(LuaBytes.TableName);
        s.AppendLine($"---@class {LuaBytes.TableName}");
        s.AppendLine($"{LuaBytes.TableName} = {{}}");
        s.AppendLine();
        s.AppendLine("---@param length integer");
        s.AppendLine("---@return bytes");
        s.AppendLine($"function {LuaBytes.TableName}.New(length) end");
        s.AppendLine();
        s.AppendLine("---@param text string");
        s.AppendLine("---@return bytes");
        s.AppendLine($"function {LuaBytes.TableName}.FromString(text) end");
        s.AppendLine();
        s.AppendLine("---@param bytes bytes");
        s.AppendLine("---@param first? integer");
        s.AppendLine("---@param last? integer");
        s.AppendLine("---@return string");
        s.AppendLine($"function {LuaBytes.TableName}.ToString(bytes, first, last) end");
        s.AppendLine();
    }

    /// <summary>The language server's name of an arithmetic metamethod; comparisons and __tostring have none.</summary>
    private static string? Operator(string metamethod) => metamethod switch
    {
        "__add" => "add",
        "__sub" => "sub",
        "__mul" => "mul",
        "__div" => "div",
        "__mod" => "mod",
        "__unm" => "unm",
        _ => null,
    };

    /// <summary>
    /// Formats the parameters for a fun(...) type: an optional integer named count becomes "count?:
    /// integer", and no parameters give an empty string.
    /// </summary>
    private static string Parameters(LuaSignature signature) =>
        string.Join(", ", signature.Parameters.Select(p => $"{ParameterName(p)}{(p.IsOptional ? "?" : "")}: {p.LuaType}"));

    private static readonly HashSet<string> Keywords =
    [
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil",
        "not", "or", "repeat", "return", "then", "true", "until", "while",
    ];

    /// <summary>A C# parameter name as a Lua name: one that is a Lua keyword ("end") gets a trailing underscore.</summary>
    private static string ParameterName(LuaParameter parameter) => Keywords.Contains(parameter.Name) ? parameter.Name + "_" : parameter.Name;

    /// <summary>
    /// A null ReturnType means no result, so the suffix is left out entirely.
    /// </summary>
    private static string Returns(LuaSignature signature) => signature.ReturnType == null ? "" : ": " + signature.ReturnType;
}
