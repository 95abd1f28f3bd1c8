/*
 * Generates the C# source of one static class that lets Lua use a type: functions that take the
 * Lua state, then a Binding field that describes them. Emit is the entry point and appends to a
 * single StringBuilder, so it should run once per instance, after Creatable. The methods it calls
 * write function text to s and queue member entries in bindings, which EmitBinding writes last.
 * Delegates and Collections fill up along the way, so LuaBindingGenerator reads them after Emit
 * has returned.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>Writes the wrappers and the binding of one registered type.</summary>
internal sealed class LuaClassEmitter
{
    /// <summary>
    /// Written into the generated text in full, so that text needs no using directive.
    /// </summary>
    private const string M = "global::Kiln.Engine.Lua.LuaMarshal";
    private readonly INamedTypeSymbol type;
    private readonly string scriptName;
    private readonly string typeName;
    private readonly bool isValue;
    private readonly bool isEngineObject;
    private readonly LuaMemberCollector members;
    private readonly StringBuilder s = new();
    /// <summary>
    /// Source text of the member entries, gathered while their functions are written because the
    /// binding follows all functions.
    /// </summary>
    private readonly List<string> bindings = new();

    /// <summary>
    /// Names of members that may be used on a destroyed engine object, compared with the C# name
    /// and not the script name. SelfRead consults it.
    /// </summary>
    private readonly HashSet<string> allowDestroyed;

    public LuaClassEmitter(INamedTypeSymbol type, string scriptName, LuaMemberCollector members, IEnumerable<string> allowDestroyed)
    {
        this.allowDestroyed = new HashSet<string>(allowDestroyed);
        this.type = type;
        this.scriptName = scriptName;
        this.members = members;
        typeName = type.ToDisplayString(LuaTypeModel.Qualified);
        isValue = type.IsValueType;
        isEngineObject = DerivesFrom(type, "Kiln.Engine.Objects.EngineObject");
        // Built from the qualified type name. The generator also names the source file by it and
        // keeps one class per wrapper name.
        WrapperName = "__Lua_" + LuaNames.Sanitize(typeName);
    }

    public string WrapperName { get; }

    /// <summary>
    /// Delegate types that scripts pass in as Lua functions; the generator writes a callback class
    /// for each. The default comparer ignores nullable annotations, so differently annotated uses
    /// count as one type.
    /// </summary>
    public HashSet<ITypeSymbol> Delegates { get; } = new(SymbolEqualityComparer.Default);

    /// <summary>The collection types the wrappers convert, by type name.</summary>
    public Dictionary<string, LuaTypeModel> Collections { get; } = new();

    /// <summary>
    /// Notes the collections inside a model and returns the same model, so a call can wrap an
    /// expression. Keying by type name leaves one entry for a collection used many times.
    /// </summary>
    private LuaTypeModel Use(LuaTypeModel model)
    {
        foreach (var collection in model.Collections())
            Collections[collection.TypeName] = collection;
        return model;
    }

    public string Emit()
    {
        s.AppendLine($"internal static unsafe class {WrapperName}");
        s.AppendLine("{");
        if (type.TypeKind == TypeKind.Enum)
            EmitEnum();
        else
            EmitClass();
        s.AppendLine("}");
        return s.ToString();
    }

    private void EmitEnum()
    {
        // The constant filter drops fields that are not enum members. Each value is widened to a
        // 64-bit literal whatever the underlying type, so a byte member of 3 is written as 3L.
        var values = type.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue)
            .Select(f => $"new() {{ Name = {LuaNames.Literal(f.Name)}, Kind = global::Kiln.Engine.Lua.LuaMemberKind.EnumValue, IsStatic = true, EnumValue = {System.Convert.ToInt64(f.ConstantValue, CultureInfo.InvariantCulture)}L }}");
        EmitBinding("Enum", values.ToList(), "0");
    }

    private void EmitClass()
    {
        // Static and instance methods of one name are grouped apart because their arguments start
        // at different stack slots. The suffixes _s and _i keep the two functions from clashing.
        var groups = members.Methods.GroupBy(m => (m.Name, m.Method.IsStatic));
        foreach (var group in groups)
        {
            string wrapper = $"M_{LuaNames.Sanitize(group.Key.Name)}_{(group.Key.IsStatic ? "s" : "i")}";
            EmitCallable(wrapper, group.ToList(), group.Key.IsStatic ? CallShape.Static : CallShape.Instance, scriptName + "." + group.Key.Name);
            bindings.Add(Member(group.Key.Name, "Method", group.Key.IsStatic, $"Function = (nint)(delegate* unmanaged[Cdecl]<nint, int>)&{wrapper}", group));
        }
        foreach (var group in members.Operators.GroupBy(m => m.Name))
        {
            string wrapper = "O" + group.Key;
            EmitCallable(wrapper, group.ToList(), CallShape.Operator, scriptName + "." + group.Key);
            bindings.Add(Member(group.Key, "Metamethod", true, $"Function = (nint)(delegate* unmanaged[Cdecl]<nint, int>)&{wrapper}", group));
        }
        // Value types get a __tostring of their own, which calls ToString on the stored value.
        if (isValue)
        {
            EmitToString();
            bindings.Add($"new() {{ Name = \"__tostring\", Kind = global::Kiln.Engine.Lua.LuaMemberKind.Metamethod, Function = (nint)(delegate* unmanaged[Cdecl]<nint, int>)&T__tostring }}");
        }
        foreach (var accessor in members.Accessors)
            EmitAccessor(accessor);
        string constructor = "0";
        var ctors = members.Constructors.ToList();
        // A creatable value type gets the function even with no constructor collected. Its list of
        // overloads is then empty, and EmitCallable writes just the case without arguments, which
        // pushes the default value.
        if (ctors.Count > 0 || (isValue && IsCreatable()))
        {
            EmitCallable("C__call", ctors, CallShape.Constructor, scriptName);
            constructor = "(nint)(delegate* unmanaged[Cdecl]<nint, int>)&C__call";
            // The entry text is empty because the pointer goes into the binding's Constructor
            // slot; this member serves to describe the signatures.
            bindings.Add(Member("new", "Constructor", true, "", ctors));
        }
        EmitBinding(isValue ? "Value" : "Class", bindings, constructor);
    }

    private bool IsCreatable() => members.Constructors.Count > 0 || creatableValue;

    private bool creatableValue;

    /// <summary>
    /// Has to be called before Emit, which reads the flag. The flag stays false for classes, since
    /// just a value type has a default instance to hand out.
    /// </summary>
    public LuaClassEmitter Creatable(bool creatable)
    {
        creatableValue = creatable && isValue;
        return this;
    }

    private string Member(string name, string kind, bool isStatic, string entry, IEnumerable<LuaCallable> overloads)
    {
        var signatures = overloads.Select(o => Signature(o.Method)).ToList();
        // With no constructor to describe, the default-value case still gets a signature: no
        // parameters, returning the type itself.
        if (kind == "Constructor" && signatures.Count == 0)
            signatures.Add($"new(new global::Kiln.Engine.Lua.LuaParameter[0], {LuaNames.Literal(scriptName)})");
        string entryPart = entry.Length > 0 ? entry + ", " : "";
        return $"new() {{ Name = {LuaNames.Literal(name)}, Kind = global::Kiln.Engine.Lua.LuaMemberKind.{kind}, IsStatic = {(isStatic ? "true" : "false")}, {entryPart}Signatures = new global::Kiln.Engine.Lua.LuaSignature[] {{ {string.Join(", ", signatures)} }} }}";
    }

    /// <summary>
    /// Describes one overload as text: name, Lua type and optional flag of each parameter, then the
    /// result. A constructor symbol returns void, so its result is given as the script name; a void
    /// method gets null.
    /// </summary>
    private string Signature(IMethodSymbol method)
    {
        var parameters = method.Parameters.Select(p =>
            $"new({LuaNames.Literal(p.Name)}, {LuaNames.Literal(LuaTypeModel.Of(p.Type).LuaType)}, {(p.HasExplicitDefaultValue ? "true" : "false")})");
        string result = method.MethodKind == MethodKind.Constructor
            ? LuaNames.Literal(scriptName)
            : method.ReturnsVoid ? "null" : LuaNames.Literal(LuaTypeModel.Of(method.ReturnType).LuaType);
        return $"new(new global::Kiln.Engine.Lua.LuaParameter[] {{ {string.Join(", ", parameters)} }}, {result})";
    }

    private enum CallShape
    {
        Static,
        Instance,
        Operator,
        Constructor,
    }

    /// <summary>
    /// Writes two functions for a group of overloads. The outer one is called from native code,
    /// which a managed exception must not cross, so it catches and hands the exception to Fail. The
    /// body is marked NoInlining because inlining it would bring the native calls back into the try
    /// region.
    /// </summary>
    private void EmitCallable(string wrapper, List<LuaCallable> overloads, CallShape shape, string member)
    {
        // Stack index of the first real argument. Slot 1 is already taken for instance calls, by
        // self, and for constructors, so three values on the stack there mean an argc of 2.
        int first = shape is CallShape.Instance or CallShape.Constructor ? 2 : 1;
        // The generated tests run in this order and the first match wins, so overloads that accept
        // the same arguments are decided by fewer parameters and then by the lower sum of ranks.
        var ordered = overloads
            .OrderBy(o => o.Method.Parameters.Length)
            .ThenBy(o => o.Method.Parameters.Sum(p => LuaTypeModel.Of(p.Type).Rank))
            .ToList();
        // A lone overload is called without tests, which leaves a wrong argument to the read
        // itself. Operators are tested even when alone, because Lua calls a metamethod when either
        // operand has it and the other may be of any type.
        bool single = ordered.Count == 1 && shape != CallShape.Operator;
        bool needCount = !single || ordered.Any(o => o.Method.Parameters.Any(p => p.HasExplicitDefaultValue));
        // A struct whose collected constructors all take parameters also needs a case for no
        // arguments, so the count is read and the lone-overload shortcut is off. All is true for
        // an empty list too, which covers the creatable struct without constructors.
        if (shape == CallShape.Constructor && isValue && ordered.All(o => o.Method.Parameters.Length > 0))
        {
            needCount = true;
            single = false;
        }

        // The body lies outside the try: the JIT inlines no native call inside a try region on 64-bit targets.
        s.AppendLine("    [global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]");
        s.AppendLine($"    private static int {wrapper}(nint L)");
        s.AppendLine("    {");
        s.AppendLine("        try");
        s.AppendLine("        {");
        s.AppendLine($"            return {wrapper}_Body(L);");
        s.AppendLine("        }");
        s.AppendLine("        catch (global::System.Exception e)");
        s.AppendLine("        {");
        s.AppendLine($"            return {M}.Fail(L, e, {LuaNames.Literal(member)});");
        s.AppendLine("        }");
        s.AppendLine("    }");
        s.AppendLine();
        s.AppendLine("    [global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]");
        s.AppendLine($"    private static int {wrapper}_Body(nint L)");
        s.AppendLine("    {");
        s.AppendLine("#if DEBUG");
        s.AppendLine($"        int top = {M}.GetTop(L);");
        s.AppendLine("#endif");
        s.AppendLine("        {");
        if (needCount)
            s.AppendLine($"            int argc = {M}.GetTop(L) - {first - 1};");
        if (shape == CallShape.Constructor && isValue && ordered.All(o => o.Method.Parameters.Length > 0))
        {
            s.AppendLine("            if (argc == 0)");
            s.AppendLine("            {");
            s.AppendLine($"                {M}.PushValue(L, default({typeName}));");
            Return(1, "                ");
            s.AppendLine("            }");
        }
        foreach (var overload in ordered)
            EmitOverload(overload.Method, shape, first, single, needCount);
        // Reached in the generated code when no overload matched. Equality between unlike operands
        // answers false; anything else throws, and the outer function turns that into a Lua error
        // through Fail.
        if (!single)
        {
            if (shape == CallShape.Operator && overloads[0].Name == "__eq")
            {
                s.AppendLine($"            {M}.PushBoolean(L, false);");
                Return(1, "            ");
            }
            else
            {
                s.AppendLine($"            throw {M}.NoOverload(L, {first});");
            }
        }
        s.AppendLine("        }");
        s.AppendLine("    }");
        s.AppendLine();
    }

    private void EmitOverload(IMethodSymbol method, CallShape shape, int first, bool single, bool needCount)
    {
        var parameters = method.Parameters;
        // Parameters with a default may be left out by the caller. With two parameters of which
        // one is optional, the test becomes argc >= 1 && argc <= 2.
        int required = parameters.Count(p => !p.HasExplicitDefaultValue);
        string indent = single ? "            " : "                ";
        if (!single)
        {
            var tests = new List<string>();
            if (shape != CallShape.Operator)
                tests.Add(required == parameters.Length ? $"argc == {parameters.Length}" : $"argc >= {required} && argc <= {parameters.Length}");
            for (int i = 0; i < parameters.Length; i++)
            {
                string test = LuaTypeModel.Of(parameters[i].Type).Test((first + i).ToString(CultureInfo.InvariantCulture));
                // A test that is the text "true" is dropped as it decides nothing. An optional
                // parameter is tested just when it was passed: for index 1 the text is (argc <= 1
                // || test).
                if (test != "true")
                    tests.Add(i < required || shape == CallShape.Operator ? test : $"(argc <= {i} || {test})");
            }
            s.AppendLine($"            if ({(tests.Count == 0 ? "true" : string.Join(" && ", tests))})");
            s.AppendLine("            {");
        }
        if (shape == CallShape.Instance)
        {
            // A value type is bound by ref, so a method that changes the struct works on the
            // storage the ref points to and not on a local copy.
            s.AppendLine(isValue
                ? $"{indent}ref var self = ref {M}.ToSelfValue<{typeName}>(L);"
                : $"{indent}var self = {SelfRead(method)};");
        }
        var args = new List<string>();
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var model = Use(LuaTypeModel.Of(p.Type));
            if (model.Kind == LuaTypeKind.Delegate)
                Delegates.Add(p.Type);
            string read = model.Read((first + i).ToString(CultureInfo.InvariantCulture));
            // Falls back to the declared default when the argument is absent. It refers to argc,
            // which the body declares only if needCount is set.
            if (p.HasExplicitDefaultValue && needCount)
                read = $"argc > {i} ? {read} : {DefaultValue(p)}";
            s.AppendLine($"{indent}var a{i} = {read};");
            args.Add("a" + i);
        }
        // Type arguments are spelled out because the generated call could not always infer them
        // from its arguments.
        string methodName = method.IsGenericMethod
            ? $"{method.Name}<{string.Join(", ", method.TypeArguments.Select(t => t.ToDisplayString(LuaTypeModel.Qualified)))}>"
            : method.Name;
        // Indexer accessors arrive as methods but have to be written as indexing. For a setter the
        // last argument is the value, so two arguments give self[a0] = a1.
        string call = shape switch
        {
            CallShape.Static => $"{typeName}.{methodName}({string.Join(", ", args)})",
            CallShape.Instance when method.MethodKind == MethodKind.PropertyGet => $"self[{string.Join(", ", args)}]",
            CallShape.Instance when method.MethodKind == MethodKind.PropertySet => $"self[{string.Join(", ", args.Take(args.Count - 1))}] = {args[args.Count - 1]}",
            CallShape.Instance => $"self.{methodName}({string.Join(", ", args)})",
            CallShape.Constructor => $"new {typeName}({string.Join(", ", args)})",
            _ => LuaOperators.Expression(method.Name, args.ElementAtOrDefault(0) ?? "", args.ElementAtOrDefault(1) ?? ""),
        };
        if (shape == CallShape.Constructor)
        {
            s.AppendLine($"{indent}var result = {call};");
            s.AppendLine(indent + (isValue ? $"{M}.PushValue(L, result);" : $"{M}.PushObject(L, result);"));
            Return(1, indent);
        }
        else if (method.ReturnsVoid)
        {
            s.AppendLine($"{indent}{call};");
            Return(0, indent);
        }
        else
        {
            s.AppendLine($"{indent}var result = {call};");
            s.AppendLine(indent + Use(LuaTypeModel.Of(method.ReturnType)).Push("result"));
            Return(1, indent);
        }
        if (!single)
            s.AppendLine("            }");
    }

    /// <summary>Reads the object a member is used on; engine objects must not be destroyed unless the member allows it.</summary>
    private string SelfRead(ISymbol member) =>
        isEngineObject && !LuaMemberCollector.AllowsDestroyed(member) && !allowDestroyed.Contains(member.Name)
            ? $"{M}.ToLiveSelf<{typeName}>(L)"
            : $"{M}.ToSelf<{typeName}>(L)";

    /// <summary>
    /// The walk starts at the type itself, so the base type counts as derived from itself.
    /// </summary>
    private static bool DerivesFrom(INamedTypeSymbol type, string baseName)
    {
        for (var b = type; b != null; b = b.BaseType)
        {
            if (b.ToDisplayString() == baseName)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Writes a default as source text. An enum default arrives as its underlying number, so the
    /// cast restores the type, and the brackets around the literal keep a negative one valid:
    /// (T)(-1).
    /// </summary>
    private static string DefaultValue(IParameterSymbol p)
    {
        string type = p.Type.ToDisplayString(LuaTypeModel.Qualified);
        if (p.ExplicitDefaultValue == null)
            return $"default({type})!";
        string literal = p.ExplicitDefaultValue switch
        {
            bool b => b ? "true" : "false",
            string text => LuaNames.Literal(text),
            float f => FloatLiteral(f, "float"),
            double d => FloatLiteral(d, "double"),
            _ => System.Convert.ToString(p.ExplicitDefaultValue, CultureInfo.InvariantCulture) ?? "0",
        };
        return $"({type})({literal})";
    }

    // Infinities and NaN have no numeric literal; they are written as the type's constants.
    private static string FloatLiteral(double value, string type) =>
        double.IsPositiveInfinity(value) ? type + ".PositiveInfinity"
        : double.IsNegativeInfinity(value) ? type + ".NegativeInfinity"
        : double.IsNaN(value) ? type + ".NaN"
        : type == "float" ? ((float)value).ToString("R", CultureInfo.InvariantCulture) + "f"
        : value.ToString("R", CultureInfo.InvariantCulture) + "d";

    /// <summary>
    /// Writes the end of a path through a body: the number of results left on the stack, which Lua
    /// expects as the return value. The balance check needs the local top, which EmitCallable
    /// declares under the same DEBUG condition, so the two must change together.
    /// </summary>
    private void Return(int results, string indent)
    {
        s.AppendLine("#if DEBUG");
        s.AppendLine($"{indent}{M}.CheckBalance(L, top, {results});");
        s.AppendLine("#endif");
        s.AppendLine($"{indent}return {results};");
    }

    /// <summary>
    /// Has its own catch like the other entry points called from native code, but puts the work
    /// directly inside the try.
    /// </summary>
    private void EmitToString()
    {
        s.AppendLine("    [global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]");
        s.AppendLine("    private static int T__tostring(nint L)");
        s.AppendLine("    {");
        s.AppendLine("        try");
        s.AppendLine("        {");
        s.AppendLine($"            {M}.PushString(L, {M}.ToSelfValue<{typeName}>(L).ToString());");
        s.AppendLine("            return 1;");
        s.AppendLine("        }");
        s.AppendLine("        catch (global::System.Exception e)");
        s.AppendLine("        {");
        s.AppendLine($"            return {M}.Fail(L, e, {LuaNames.Literal(scriptName + ".__tostring")});");
        s.AppendLine("        }");
        s.AppendLine("    }");
        s.AppendLine();
    }

    /// <summary>
    /// Writes a getter, a setter or both, with one binding entry for the pair. These are plain
    /// managed functions without a catch, and the binding stores them as managed pointers, so an
    /// exception passes to whoever calls them.
    /// </summary>
    private void EmitAccessor(LuaAccessor accessor)
    {
        Use(accessor.Type);
        string target = accessor.IsStatic ? typeName : "self";
        string member = accessor.Member.Name;
        // The suffix separates a static and an instance member that share a script name, as with
        // methods.
        string id = LuaNames.Sanitize(accessor.Name) + (accessor.IsStatic ? "_s" : "_i");
        var entries = new List<string>();
        if (accessor.CanRead)
        {
            s.AppendLine($"    private static int G_{id}(nint L)");
            s.AppendLine("    {");
            if (!accessor.IsStatic)
                s.AppendLine(isValue ? $"        ref var self = ref {M}.ToSelfValue<{typeName}>(L);" : $"        var self = {SelfRead(accessor.Member)};");
            s.AppendLine("        " + accessor.Type.Push($"{target}.{member}"));
            s.AppendLine("        return 1;");
            s.AppendLine("    }");
            s.AppendLine();
            entries.Add($"Getter = (nint)(delegate*<nint, int>)&G_{id}");
        }
        if (accessor.CanWrite)
        {
            // Just a writable member needs the callback class, because only assignment turns a Lua
            // function into a delegate.
            if (accessor.Type.Kind == LuaTypeKind.Delegate)
                Delegates.Add(accessor.Member is IPropertySymbol p ? p.Type : ((IFieldSymbol)accessor.Member).Type);
            s.AppendLine($"    private static int S_{id}(nint L)");
            s.AppendLine("    {");
            if (!accessor.IsStatic)
                s.AppendLine(isValue ? $"        ref var self = ref {M}.ToSelfValue<{typeName}>(L);" : $"        var self = {SelfRead(accessor.Member)};");
            // The new value sits in slot 3, as in Lua's __newindex with object, key and value;
            // static members use the same layout.
            s.AppendLine($"        {target}.{member} = {accessor.Type.Read("3")};");
            s.AppendLine("        return 0;");
            s.AppendLine("    }");
            s.AppendLine();
            entries.Add($"Setter = (nint)(delegate*<nint, int>)&S_{id}");
        }
        string kind = accessor.Member is IFieldSymbol ? "Field" : "Property";
        bindings.Add($"new() {{ Name = {LuaNames.Literal(accessor.Name)}, Kind = global::Kiln.Engine.Lua.LuaMemberKind.{kind}, IsStatic = {(accessor.IsStatic ? "true" : "false")}, {string.Join(", ", entries)}, ValueType = {LuaNames.Literal(accessor.Type.LuaType)} }}");
    }

    private void EmitBinding(string kind, List<string> memberBindings, string constructor)
    {
        // Lists base types from the nearest outward and stops before the framework roots. A class
        // C : B : A gives B, then A, while a struct or enum gives an empty list.
        var bases = new List<string>();
        for (var b = type.BaseType; b != null; b = b.BaseType)
        {
            if (b.SpecialType is SpecialType.System_Object or SpecialType.System_ValueType or SpecialType.System_Enum)
                break;
            bases.Add($"typeof({b.ToDisplayString(LuaTypeModel.Qualified)})");
        }
        s.AppendLine("    public static readonly global::Kiln.Engine.Lua.LuaClassBinding Binding = new()");
        s.AppendLine("    {");
        s.AppendLine($"        Name = {LuaNames.Literal(scriptName)},");
        s.AppendLine($"        Type = typeof({typeName}),");
        s.AppendLine($"        Kind = global::Kiln.Engine.Lua.LuaClassKind.{kind},");
        s.AppendLine($"        Bases = new global::System.Type[] {{ {string.Join(", ", bases)} }},");
        s.AppendLine($"        Constructor = {constructor},");
        // Value types also need ways to push and read them as object, for callers that know the
        // type only at run time.
        if (kind == "Value")
        {
            s.AppendLine($"        ValueKind = global::Kiln.Engine.Lua.LuaValueType<{typeName}>.Id,");
            s.AppendLine($"        PushBoxed = static (L, value) => {M}.PushValue(L, ({typeName})value),");
            s.AppendLine($"        ReadBoxed = static (L, index) => (object){M}.ToValue<{typeName}>(L, index),");
        }
        s.AppendLine("        Members = new global::Kiln.Engine.Lua.LuaMemberBinding[]");
        s.AppendLine("        {");
        foreach (string binding in memberBindings)
            s.AppendLine($"            {binding},");
        s.AppendLine("        },");
        s.AppendLine("    };");
    }
}
