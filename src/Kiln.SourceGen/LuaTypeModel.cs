/*
 * Classifies a C# type and supplies the generated source text that moves its values between C# and
 * Lua. Of is the entry point: it picks a LuaTypeKind, calling itself for collection elements, keys
 * and delegate signatures, and Read, Test and Push then switch on that kind. Their text expects a
 * Lua state named L where it is placed. Registered is kept per thread and must be set before Of
 * meets a closed generic class, or that class is accepted only if it is marked. A type that does
 * not fit yields an Unsupported model, not an exception.
 */
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>How one C# type crosses the Lua stack: the expressions that read, test and push it.</summary>
internal sealed class LuaTypeModel
{
    /// <summary>
    /// Gives keywords for special types ("double", "ulong") and "global::" names for other named
    /// types. Of, Read and Push compare against these exact strings, so a change of format would
    /// silently break those tests.
    /// </summary>
    public static readonly SymbolDisplayFormat Qualified = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    private LuaTypeModel(LuaTypeKind kind, string typeName, string luaType, int rank = 0)
    {
        Kind = kind;
        TypeName = typeName;
        LuaType = luaType;
        Rank = rank;
    }

    public LuaTypeKind Kind { get; }

    public string TypeName { get; }

    /// <summary>The type as the API annotations name it.</summary>
    public string LuaType { get; }

    /// <summary>Orders overloads that Lua cannot tell apart: lower ranks are tried first.</summary>
    public int Rank { get; }

    /// <summary>
    /// The delegate's type symbol, set only on models of kind Delegate and null on others.
    /// </summary>
    public ITypeSymbol? Delegate { get; private set; }

    public bool IsSupported => Kind != LuaTypeKind.Unsupported;

    /// <summary>
    /// The order of the tests matters: special types come first, then collections, which would
    /// otherwise pass for plain classes or interfaces, then enums, which are value types too.
    /// Nested calls pass allowDelegates as false, so a delegate cannot sit inside a collection or
    /// another delegate's signature.
    /// </summary>
    public static LuaTypeModel Of(ITypeSymbol type, bool allowDelegates = true)
    {
        string name = type.ToDisplayString(Qualified);
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return new LuaTypeModel(LuaTypeKind.Boolean, name, "boolean");
            case SpecialType.System_Double:
                // The numeric kinds share one Lua test, IsNumber, so rank alone decides between
                // them: double 0, float 1, 64-bit integers 2, smaller integers 3. With F(double)
                // and F(int), the double overload is tried first.
                return new LuaTypeModel(LuaTypeKind.Number, name, "number", 0);
            case SpecialType.System_Single:
                return new LuaTypeModel(LuaTypeKind.Number, name, "number", 1);
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
                // Kept apart from the smaller integers because those are read through ToNumber and
                // a cast. A double holds whole numbers exactly only up to 2^53, so 64-bit values
                // are read with ToInt64.
                return new LuaTypeModel(LuaTypeKind.Integer64, name, "integer", 2);
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
                return new LuaTypeModel(LuaTypeKind.Number, name, "integer", 3);
            case SpecialType.System_String:
                return new LuaTypeModel(LuaTypeKind.String, name, "string");
            case SpecialType.System_Object:
                // The generated test for object is just "true", so it accepts any value. It has
                // the highest rank so that it is tried after the more specific overloads.
                return new LuaTypeModel(LuaTypeKind.Any, name, "any", 10);
            // Refused by name because the value type branch further down would otherwise take some
            // of them, such as decimal, for plain unmanaged structs.
            case SpecialType.System_Char:
            case SpecialType.System_Decimal:
            case SpecialType.System_IntPtr:
            case SpecialType.System_UIntPtr:
            case SpecialType.System_DateTime:
                return Unsupported(name);
        }
        if (type is IArrayTypeSymbol array)
        {
            // A byte array crosses as one object and is not copied into a table, so it must be
            // caught before the general array case.
            if (array.Rank == 1 && array.ElementType.SpecialType == SpecialType.System_Byte)
                return new LuaTypeModel(LuaTypeKind.Bytes, name, "bytes");
            return array.Rank == 1 ? Sequence(name, array.ElementType, LuaCollectionShape.Array) : Unsupported(name);
        }
        if (type is INamedTypeSymbol { IsGenericType: true } generic && LuaCollectionShape.Of(generic) is { } shape)
        {
            var arguments = generic.TypeArguments;
            return shape.IsMap ? Map(name, arguments[0], arguments[1], shape) : Sequence(name, arguments[0], shape);
        }
        // Must precede the value type branch, which would refuse an enum because its TypeKind is
        // not Struct.
        if (type.TypeKind == TypeKind.Enum)
            return new LuaTypeModel(LuaTypeKind.Enum, name, ScriptName(type), 4);
        if (name == "global::Kiln.Engine.Lua.LuaTable")
            return new LuaTypeModel(LuaTypeKind.Table, name, "table");
        if (name == "global::Kiln.Engine.Lua.LuaFunction")
            return new LuaTypeModel(LuaTypeKind.Function, name, "function");
        if (type.TypeKind == TypeKind.Delegate && type is INamedTypeSymbol named)
        {
            if (!allowDelegates)
                return Unsupported(name);
            var invoke = named.DelegateInvokeMethod;
            // By-reference parameters and unsupported types rule out the whole delegate, as does a
            // delegate among its own parameters.
            if (invoke == null || invoke.Parameters.Any(p => p.RefKind != RefKind.None || !Of(p.Type, false).IsSupported))
                return Unsupported(name);
            if (!invoke.ReturnsVoid && (invoke.ReturnsByRef || !Of(invoke.ReturnType, false).IsSupported))
                return Unsupported(name);
            // Builds the annotation: a delegate declared as bool Check(int id) gives "fun(id:
            // integer): boolean", and a void one has no result part.
            string signature = string.Join(", ", invoke.Parameters.Select(p => p.Name + ": " + Of(p.Type, false).LuaType));
            string result = invoke.ReturnsVoid ? "" : ": " + Of(invoke.ReturnType, false).LuaType;
            return new LuaTypeModel(LuaTypeKind.Delegate, name, $"fun({signature}){result}") { Delegate = type };
        }
        if (type.IsValueType)
        {
            // Generic structs are refused, int? among them, and so are structs that hold
            // references. What remains can be handled as unmanaged memory.
            if (type is INamedTypeSymbol { IsGenericType: true } || !type.IsUnmanagedType || type.TypeKind != TypeKind.Struct)
                return Unsupported(name);
            return new LuaTypeModel(LuaTypeKind.Value, name, ScriptName(type), 5);
        }
        if (type.TypeKind is TypeKind.Class or TypeKind.Interface)
        {
            // List-like and dictionary-like generics were handled above; any other generic class
            // or interface needs its own registration or mark.
            if (type is INamedTypeSymbol { IsGenericType: true } && !IsRegisteredGeneric(type))
                return Unsupported(name);
            return new LuaTypeModel(LuaTypeKind.Object, name, ScriptName(type), 6);
        }
        // Reached by what is left over, such as an unconstrained type parameter or dynamic.
        return Unsupported(name);
    }

    private static LuaTypeModel Unsupported(string name) => new(LuaTypeKind.Unsupported, name, "any");

    /// <summary>The types registered in the assembly being compiled, set while its bindings are built.</summary>
    [System.ThreadStatic]
    public static System.Collections.Generic.HashSet<ITypeSymbol>? Registered;

    /// <summary>A closed generic class crosses as an object only when a proxy registers that very type.</summary>
    private static bool IsRegisteredGeneric(ITypeSymbol type) =>
        (Registered?.Contains(type) ?? false) || LuaMemberCollector.IsMarked(type);

    /// <summary>
    /// One unsupported element makes the whole sequence unsupported. Nesting works by recursion:
    /// for int[][] the inner call gives "integer[]" and this one "integer[][]".
    /// </summary>
    private static LuaTypeModel Sequence(string name, ITypeSymbol elementType, LuaCollectionShape shape)
    {
        var element = Of(elementType, false);
        if (!element.IsElement)
            return Unsupported(name);
        return new LuaTypeModel(LuaTypeKind.Sequence, name, element.LuaType + "[]", 7) { Element = element, Shape = shape };
    }

    private static LuaTypeModel Map(string name, ITypeSymbol keyType, ITypeSymbol valueType, LuaCollectionShape shape)
    {
        var key = Of(keyType, false);
        var value = Of(valueType, false);
        // Keys may be strings, integers of any supported size or enums. Float and double share the
        // Number kind with small integers, so the annotation "integer" tells them apart; string
        // keys with float values give "table<string, number>".
        bool keyFits = key.Kind is LuaTypeKind.String or LuaTypeKind.Integer64 or LuaTypeKind.Enum
            || key.Kind == LuaTypeKind.Number && key.LuaType == "integer";
        if (!keyFits || !value.IsElement)
            return Unsupported(name);
        return new LuaTypeModel(LuaTypeKind.Map, name, $"table<{key.LuaType}, {value.LuaType}>", 7) { Key = key, Element = value, Shape = shape };
    }

    /// <summary>Whether values of this type can sit in a collection (everything but delegates).</summary>
    private bool IsElement => IsSupported && Kind != LuaTypeKind.Delegate;

    /// <summary>The element (or dictionary value) type of a collection.</summary>
    public LuaTypeModel? Element { get; private set; }

    /// <summary>The key type of a dictionary.</summary>
    public LuaTypeModel? Key { get; private set; }

    /// <summary>How a collection is built and walked.</summary>
    public LuaCollectionShape? Shape { get; private set; }

    public bool IsCollection => Kind is LuaTypeKind.Sequence or LuaTypeKind.Map;

    /// <summary>The identifier of the generated converters of a collection type.</summary>
    public string ConverterId => LuaNames.Sanitize(TypeName);

    /// <summary>This collection type and every collection type nested in it, innermost first.</summary>
    public System.Collections.Generic.IEnumerable<LuaTypeModel> Collections()
    {
        // A non-collection yields nothing, which ends the recursion. Sequence and Map both set
        // Element, so it is not null past this point.
        if (!IsCollection)
            yield break;
        // Only the element is followed, because a key can never be a collection. For int[][] this
        // yields int[] and then int[][], so a converter comes after the one it relies on.
        foreach (var inner in Element!.Collections())
            yield return inner;
        yield return this;
    }

    /// <summary>The script name of a type: its mark's name or its full C# name.</summary>
    public static string ScriptName(ITypeSymbol type)
    {
        // This branch returns before the attributes are read, so a name given in a mark has no
        // effect on a generic type.
        if (type is INamedTypeSymbol { IsGenericType: true } generic)
        {
            // UICallback<bool> is "Kiln.Engine.UI.UICallback_Boolean": a name scripts can write.
            string open = generic.ConstructedFrom.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", "");
            // The name is cut at the first "<" to drop the type parameters, and the simple names
            // of the actual arguments are joined on with underscores.
            int angle = open.IndexOf('<');
            return (angle < 0 ? open : open.Substring(0, angle)) + "_" + string.Join("_", generic.TypeArguments.Select(a => a.Name));
        }
        // A mark without a single string argument does not rename the type, which then keeps its
        // full name with "global::" removed.
        foreach (var attribute in type.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaClassAttribute"
                && attribute.ConstructorArguments.Length == 1 && attribute.ConstructorArguments[0].Value is string name)
            {
                return name;
            }
        }
        return type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", "");
    }

    /// <summary>The expression reading this type at a stack index.</summary>
    public string Read(string index) => Kind switch
    {
        LuaTypeKind.Boolean => $"global::Kiln.Engine.Lua.LuaMarshal.ToBoolean(L, {index})",
        LuaTypeKind.Number => TypeName == "double"
            ? $"global::Kiln.Engine.Lua.LuaMarshal.ToNumber(L, {index})"
            : $"({TypeName})global::Kiln.Engine.Lua.LuaMarshal.ToNumber(L, {index})",
        LuaTypeKind.Integer64 => $"({TypeName})global::Kiln.Engine.Lua.LuaMarshal.ToInt64(L, {index})",
        LuaTypeKind.Enum => $"({TypeName})global::Kiln.Engine.Lua.LuaMarshal.ToInt64(L, {index})",
        LuaTypeKind.String => $"global::Kiln.Engine.Lua.LuaMarshal.ToString(L, {index})!",
        LuaTypeKind.Bytes => $"global::Kiln.Engine.Lua.LuaMarshal.ToBytes(L, {index})!",
        LuaTypeKind.Table => $"global::Kiln.Engine.Lua.LuaMarshal.ToTable(L, {index})!",
        LuaTypeKind.Function => $"global::Kiln.Engine.Lua.LuaMarshal.ToFunction(L, {index})!",
        LuaTypeKind.Any => $"global::Kiln.Engine.Lua.LuaMarshal.ToAny(L, {index})!",
        LuaTypeKind.Object => $"global::Kiln.Engine.Lua.LuaMarshal.ToObject<{TypeName}>(L, {index})!",
        LuaTypeKind.Value => $"global::Kiln.Engine.Lua.LuaMarshal.ToValue<{TypeName}>(L, {index})",
        LuaTypeKind.Delegate => $"{LuaCallbackEmitter.ClassName(TypeName)}.From(L, {index})!",
        LuaTypeKind.Sequence or LuaTypeKind.Map => $"{LuaCollectionEmitter.ClassName}.Read_{ConverterId}(L, {index})!",
        _ => "default!",
    };

    /// <summary>The condition that the value at a stack index can be passed as this type.</summary>
    public string Test(string index) => Kind switch
    {
        LuaTypeKind.Boolean => $"global::Kiln.Engine.Lua.LuaMarshal.IsBoolean(L, {index})",
        LuaTypeKind.Number or LuaTypeKind.Integer64 or LuaTypeKind.Enum => $"global::Kiln.Engine.Lua.LuaMarshal.IsNumber(L, {index})",
        LuaTypeKind.String => $"global::Kiln.Engine.Lua.LuaMarshal.IsString(L, {index})",
        LuaTypeKind.Bytes => $"global::Kiln.Engine.Lua.LuaMarshal.IsObject<byte[]>(L, {index})",
        LuaTypeKind.Table => $"global::Kiln.Engine.Lua.LuaMarshal.IsTable(L, {index})",
        LuaTypeKind.Function or LuaTypeKind.Delegate => $"global::Kiln.Engine.Lua.LuaMarshal.IsFunction(L, {index})",
        LuaTypeKind.Object => $"global::Kiln.Engine.Lua.LuaMarshal.IsObject<{TypeName}>(L, {index})",
        LuaTypeKind.Value => $"global::Kiln.Engine.Lua.LuaMarshal.IsValue<{TypeName}>(L, {index})",
        LuaTypeKind.Sequence or LuaTypeKind.Map => $"{LuaCollectionEmitter.ClassName}.Test_{ConverterId}(L, {index})",
        _ => "true",
    };

    /// <summary>The statement pushing a value of this type.</summary>
    public string Push(string value) => Kind switch
    {
        LuaTypeKind.Boolean => $"global::Kiln.Engine.Lua.LuaMarshal.PushBoolean(L, {value});",
        LuaTypeKind.Number when LuaType == "integer" => $"global::Kiln.Engine.Lua.LuaMarshal.PushInteger(L, {value});",
        LuaTypeKind.Number => $"global::Kiln.Engine.Lua.LuaMarshal.PushNumber(L, {value});",
        LuaTypeKind.Integer64 when TypeName == "ulong" => $"global::Kiln.Engine.Lua.LuaMarshal.PushNumber(L, {value});",
        LuaTypeKind.Integer64 => $"global::Kiln.Engine.Lua.LuaMarshal.PushInteger(L, {value});",
        LuaTypeKind.Enum => $"global::Kiln.Engine.Lua.LuaMarshal.PushInteger(L, (long){value});",
        LuaTypeKind.String => $"global::Kiln.Engine.Lua.LuaMarshal.PushString(L, {value});",
        LuaTypeKind.Bytes or LuaTypeKind.Object => $"global::Kiln.Engine.Lua.LuaMarshal.PushObject(L, {value});",
        LuaTypeKind.Table => $"global::Kiln.Engine.Lua.LuaMarshal.PushTable(L, {value});",
        LuaTypeKind.Function => $"global::Kiln.Engine.Lua.LuaMarshal.PushFunction(L, {value});",
        LuaTypeKind.Any => $"global::Kiln.Engine.Lua.LuaMarshal.PushAny(L, {value});",
        LuaTypeKind.Value => $"global::Kiln.Engine.Lua.LuaMarshal.PushValue(L, {value});",
        LuaTypeKind.Sequence or LuaTypeKind.Map => $"{LuaCollectionEmitter.ClassName}.Push_{ConverterId}(L, {value});",
        _ => "global::Kiln.Engine.Lua.LuaMarshal.PushNil(L);",
    };
}
