/*
 * Builds C# source text for the static Test_, Read_ and Push_ methods of one collection type, all
 * sharing the ConverterId of its model. Emit picks the map or sequence reader by Kind, then adds
 * the test and the pusher to the same StringBuilder. Code for keys and elements comes from the
 * nested models' Read, Test and Push, so nested collections compose. The emitted code works on the
 * Lua stack and must leave it balanced between steps of a loop.
 */
using System.Text;

namespace Kiln.SourceGen;

/// <summary>
/// Writes the converters of one collection type: a reader that builds it from a table (a sequence 1..n for
/// arrays and lists, any string or integer keys for dictionaries) and a pusher that builds a new table.
/// </summary>
internal static class LuaCollectionEmitter
{
    public const string ClassName = "__LuaCollections";
    /// <summary>
    /// Both names are spelled from global:: so the emitted code compiles whatever namespace or
    /// usings surround it.
    /// </summary>
    private const string M = "global::Kiln.Engine.Lua.LuaMarshal";
    private const string N = "global::Kiln.Engine.Lua.LuaNative";

    /// <summary>
    /// Returns bare methods, indented for a class body, so the caller has to supply the enclosing
    /// class.
    /// </summary>
    public static string Emit(LuaTypeModel model)
    {
        var s = new StringBuilder();
        if (model.Kind == LuaTypeKind.Map)
            EmitMapReader(s, model);
        else
            EmitSequenceReader(s, model);
        EmitTest(s, model);
        EmitPusher(s, model);
        return s.ToString();
    }

    /// <summary>Whether a value can be passed: nil, an object of the type, or a table whose first entry fits (for overloads).</summary>
    private static void EmitTest(StringBuilder s, LuaTypeModel model)
    {
        s.AppendLine($"    public static bool Test_{model.ConverterId}(nint L, int index)");
        s.AppendLine("    {");
        s.AppendLine($"        int type = {N}.lua_type(L, index);");
        s.AppendLine($"        if (type != {N}.TypeTable)");
        s.AppendLine($"            return type == {N}.TypeNil || type == {N}.TypeUserdata && {M}.IsObject<{model.TypeName}>(L, index);");
        // A relative index such as -1 would point at another value once something is pushed, so it
        // is made absolute first.
        s.AppendLine($"        index = {N}.lua_absindex(L, index);");
        if (model.Kind == LuaTypeKind.Map)
        {
            // After lua_next the key is at -2 and the value at -1. Nothing is converted here: the
            // string "1" and the float 1.0 both fail the integer test.
            string keyTest = model.Key!.Kind == LuaTypeKind.String
                ? $"{N}.lua_type(L, -2) == {N}.TypeString"
                : $"{N}.lua_isinteger(L, -2) != 0";
            s.AppendLine($"        {N}.lua_pushnil(L);");
            // On an empty table lua_next pops the nil and pushes nothing, so this return needs no
            // cleanup.
            s.AppendLine($"        if ({N}.lua_next(L, index) == 0)");
            s.AppendLine("            return true;");
            s.AppendLine($"        bool fits = {keyTest} && {model.Element!.Test("-1")};");
            // Setting the top to -3 drops both key and value, ending the walk after one entry.
            s.AppendLine($"        {N}.lua_settop(L, -3);");
        }
        else
        {
            // lua_rawgeti pushes a value even when it is nil, so both paths pop it. Without an
            // entry at 1, IsEmptyTable decides whether the table fits.
            s.AppendLine($"        if ({N}.lua_rawgeti(L, index, 1) == {N}.TypeNil)");
            s.AppendLine("        {");
            s.AppendLine($"            {N}.lua_settop(L, -2);");
            s.AppendLine($"            return {M}.IsEmptyTable(L, index);");
            s.AppendLine("        }");
            s.AppendLine($"        bool fits = {model.Element!.Test("-1")};");
            s.AppendLine($"        {N}.lua_settop(L, -2);");
        }
        s.AppendLine("        return fits;");
        s.AppendLine("    }");
        s.AppendLine();
    }

    private static void EmitSequenceReader(StringBuilder s, LuaTypeModel model)
    {
        var element = model.Element!;
        var shape = model.Shape!;
        s.AppendLine($"    public static {model.TypeName} Read_{model.ConverterId}(nint L, int index)");
        s.AppendLine("    {");
        // When BeginCollection returns false there is no table to walk and its existing value is
        // the result. It takes index by reference, so the code after it uses the updated one.
        s.AppendLine($"        if (!{M}.BeginCollection<{model.TypeName}>(L, ref index, {LuaNames.Literal(model.LuaType)}, out var existing, out int count))");
        s.AppendLine("            return existing;");
        if (shape.Build == LuaCollectionShape.BuildKind.List)
        {
            // The list gets its full length up front and is filled through a span, so elements can
            // be stored by position in whatever order the table yields them. The list must not
            // change size while the span is in use.
            s.AppendLine($"        var result = new global::System.Collections.Generic.List<{element.TypeName}>(count);");
            s.AppendLine("        global::System.Runtime.InteropServices.CollectionsMarshal.SetCount(result, count);");
            s.AppendLine("        var items = global::System.Runtime.InteropServices.CollectionsMarshal.AsSpan(result);");
        }
        else
        {
            // Also serves interfaces that an array implements, and Wrap shapes. A count of zero
            // reuses the shared empty array.
            s.AppendLine($"        var result = count == 0 ? global::System.Array.Empty<{element.TypeName}>() : new {ArrayOf(element.TypeName, "count")};");
            s.AppendLine("        var items = result;");
        }
        s.AppendLine("        int seen = 0;");
        s.AppendLine($"        {N}.lua_pushnil(L);");
        s.AppendLine($"        while ({M}.NextElement(L, index, count, {LuaNames.Literal(element.LuaType)}, ref seen, out int i))");
        s.AppendLine("        {");
        s.AppendLine("            try");
        s.AppendLine("            {");
        s.AppendLine($"                items[i] = {element.Read("-1")};");
        s.AppendLine("            }");
        s.AppendLine($"            catch (global::Kiln.Engine.Lua.LuaArgumentException e)");
        s.AppendLine("            {");
        // Slots count from 0 but Lua positions from 1, so a failure in items[2] is reported at 3.
        // Nested readers each add their own position as the exception passes through.
        s.AppendLine("                throw e.Within(index, i + 1L);");
        s.AppendLine("            }");
        // Pops the value and leaves the key on top, where the next step of the walk expects it.
        s.AppendLine($"            {N}.lua_settop(L, -2);");
        s.AppendLine("        }");
        // With count 3 and seen 2, a slot would still hold its default value, so the reader throws
        // instead of returning it.
        s.AppendLine("        if (seen != count)");
        s.AppendLine($"            throw {M}.Hole(L, index, count, {LuaNames.Literal(element.LuaType)});");
        // Wrap copies the array through the constructor: a queue keeps the table's order, while a
        // set merges duplicates, so {5, 5, 7} gives two items.
        s.AppendLine(shape.Build == LuaCollectionShape.BuildKind.Wrap ? $"        return new {model.TypeName}(result);" : "        return result;");
        s.AppendLine("    }");
        s.AppendLine();
    }

    private static void EmitMapReader(StringBuilder s, LuaTypeModel model)
    {
        var key = model.Key!;
        var value = model.Element!;
        string keyRead = key.Kind == LuaTypeKind.String
            ? $"{M}.ToKeyString(L, index)"
            : $"({key.TypeName}){M}.ToKeyInteger(L, index, {LuaNames.Literal(key.LuaType)})";
        s.AppendLine($"    public static {model.TypeName} Read_{model.ConverterId}(nint L, int index)");
        s.AppendLine("    {");
        s.AppendLine($"        if (!{M}.BeginCollection<{model.TypeName}>(L, ref index, {LuaNames.Literal(model.LuaType)}, out var existing, out _))");
        s.AppendLine("            return existing;");
        // Dictionary also satisfies the interface types declared as the return type. The size is
        // not known here, so it grows as entries arrive.
        s.AppendLine($"        var result = new global::System.Collections.Generic.Dictionary<{key.TypeName}, {value.TypeName}>();");
        s.AppendLine($"        {N}.lua_pushnil(L);");
        s.AppendLine($"        while ({N}.lua_next(L, index) != 0)");
        s.AppendLine("        {");
        // Read outside the try so the catch can name the key; a failure to read the key itself is
        // not passed through Within.
        s.AppendLine($"            var key = {keyRead};");
        s.AppendLine("            try");
        s.AppendLine("            {");
        s.AppendLine($"                result[key] = {value.Read("-1")};");
        s.AppendLine("            }");
        s.AppendLine($"            catch (global::Kiln.Engine.Lua.LuaArgumentException e)");
        s.AppendLine("            {");
        // Integer keys are widened to long, whatever their declared type, to match the argument
        // Within gets for sequences.
        s.AppendLine(key.Kind == LuaTypeKind.String ? "                throw e.Within(index, key);" : "                throw e.Within(index, (long)key);");
        s.AppendLine("            }");
        // Only the value is popped, because lua_next needs the previous key to find the following
        // entry.
        s.AppendLine($"            {N}.lua_settop(L, -2);");
        s.AppendLine("        }");
        s.AppendLine("        return result;");
        s.AppendLine("    }");
        s.AppendLine();
    }

    private static void EmitPusher(StringBuilder s, LuaTypeModel model)
    {
        var shape = model.Shape!;
        s.AppendLine($"    public static void Push_{model.ConverterId}(nint L, {model.TypeName} value)");
        s.AppendLine("    {");
        // A null collection becomes nil rather than an empty table, so scripts can tell the two
        // apart.
        s.AppendLine("        if (value == null)");
        s.AppendLine("        {");
        s.AppendLine($"            {N}.lua_pushnil(L);");
        s.AppendLine("            return;");
        s.AppendLine("        }");
        s.AppendLine($"        {M}.BeginTable(L, {shape.Size}, {(model.Kind == LuaTypeKind.Map ? "true" : "false")});");
        if (model.Kind == LuaTypeKind.Map)
        {
            s.AppendLine("        foreach (var pair in value)");
            s.AppendLine("        {");
            s.AppendLine("            " + model.Key!.Push("pair.Key"));
            s.AppendLine("            " + model.Element!.Push("pair.Value"));
            // With key and value pushed the table sits at -3; lua_rawset pops both and leaves the
            // table on top for the next pair.
            s.AppendLine($"            {N}.lua_rawset(L, -3);");
            s.AppendLine("        }");
        }
        else if (shape.Walk == LuaCollectionShape.WalkKind.Each)
        {
            // These types are walked without an indexer, so a counter supplies the position. It is
            // incremented before use, which puts the first item at 1.
            s.AppendLine("        long i = 0;");
            s.AppendLine("        foreach (var item in value)");
            s.AppendLine("        {");
            s.AppendLine("            " + model.Element!.Push("item"));
            s.AppendLine($"            {N}.lua_rawseti(L, -2, ++i);");
            s.AppendLine("        }");
        }
        else
        {
            string length = shape.Walk == LuaCollectionShape.WalkKind.Length ? "Length" : "Count";
            s.AppendLine($"        for (int i = 0; i < value.{length}; i++)");
            s.AppendLine("        {");
            s.AppendLine("            " + model.Element!.Push("value[i]"));
            // Shifts the C# index to Lua's 1-based one: value[0] is stored at 1. The call pops the
            // item, so the table is back on top.
            s.AppendLine($"            {N}.lua_rawseti(L, -2, i + 1);");
            s.AppendLine("        }");
        }
        s.AppendLine("    }");
        s.AppendLine();
    }

    /// <summary>An array creation expression: the length goes in the first brackets ("new int[n][]").</summary>
    private static string ArrayOf(string elementType, string length)
    {
        // For "int[]" and "count" the result is "int[count][]", as C# wants the length in the
        // outermost, first brackets; appending it would give the invalid "int[][count]". "string"
        // simply becomes "string[count]".
        int bracket = elementType.IndexOf('[');
        return bracket < 0 ? $"{elementType}[{length}]" : $"{elementType.Substring(0, bracket)}[{length}]{elementType.Substring(bracket)}";
    }
}
