/*
 * Walks a type's class chain from the most derived level towards object and sorts what it finds
 * into methods, operators, constructors and accessors; a member that cannot be bound goes to
 * Refused with a reason. Collect applies the filters, Add picks the form by symbol kind, and
 * AddCallable and AddAccessor check the types through LuaTypeModel before they add anything. The
 * set of taken names passes from derived levels to base levels, so a derived member wins over a
 * base one. Set StaticOnly before calling Collect; a second call adds to the results and taken
 * names of the first.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>
/// Finds the script-visible members of a type: its public members and those of unmarked base classes. A visible
/// member it cannot bind is refused (the build fails on it); members scripts must not see carry a mark.
/// </summary>
internal sealed class LuaMemberCollector
{
    private const string HideHint = "; bind it, or hide it with [LuaHidden] or the proxy's Hidden list.";
    private readonly HashSet<string> hidden;
    /// <summary>
    /// Script names bound at the levels already walked. A level's own names are merged only when
    /// that level ends, so overloads declared side by side do not shut each other out.
    /// </summary>
    private readonly HashSet<string> taken = new();
    /// <summary>
    /// When true, only members with LuaMemberAttribute are collected. Constructors do not pass
    /// through this filter.
    /// </summary>
    private readonly bool markedOnly;
    /// <summary>
    /// Read in two places: Collect ends the base walk at a type in this set, and Unregistered
    /// accepts a value type found in it.
    /// </summary>
    private readonly HashSet<ITypeSymbol> registered;

    /// <param name="hidden">Names (all overloads) or signatures ("Find(string, int)") a proxy leaves out.</param>
    /// <param name="registered">Every type registered in this assembly: members of registered bases are inherited, not copied.</param>
    public LuaMemberCollector(IEnumerable<string> hidden, bool markedOnly, HashSet<ITypeSymbol> registered)
    {
        // Stored without spaces, "Find(string, int)" as "Find(string,int)"; IsHidden strips
        // signatures the same way, and the two must stay in step.
        this.hidden = new HashSet<string>(hidden.Select(h => h.Replace(" ", "")));
        this.markedOnly = markedOnly;
        this.registered = registered;
    }

    /// <summary>Whether instance members stay out (the type's values reach scripts as plain Lua values).</summary>
    public bool StaticOnly { get; set; }

    public List<LuaCallable> Methods { get; } = new();

    public List<LuaCallable> Operators { get; } = new();

    public List<LuaCallable> Constructors { get; } = new();

    public List<LuaAccessor> Accessors { get; } = new();

    /// <summary>
    /// An indexer can appear twice here, once for its getter and once for its setter, because each
    /// is judged separately.
    /// </summary>
    public List<(ISymbol Symbol, string Reason)> Refused { get; } = new();

    public void Collect(INamedTypeSymbol type, bool creatable)
    {
        if (creatable)
        {
            // Constructors are not inherited, so only those of the type itself are read.
            // Implicitly declared ones are not filtered out, so a class without a written
            // constructor still offers its public parameterless one.
            foreach (var ctor in type.InstanceConstructors)
            {
                if (ctor.DeclaredAccessibility == Accessibility.Public && !IsHidden(ctor))
                    AddCallable(ctor, Constructors, ".ctor", false);
            }
        }
        for (var current = type; current != null; current = current.BaseType)
        {
            // Stopping here keeps members such as object's own GetHashCode out of scripts; an
            // override declared in a walked class is still collected there.
            if (current.SpecialType is SpecialType.System_Object or SpecialType.System_ValueType or SpecialType.System_Enum)
                break;
            // The starting type is exempt, since it may be marked or registered itself. A marked
            // or registered base ends the walk because its members are reached through inheritance
            // and would otherwise be bound twice.
            if (!SymbolEqualityComparer.Default.Equals(current, type) && (IsMarked(current) || registered.Contains(current)))
                break;
            var levelNames = new HashSet<string>();
            foreach (var member in current.GetMembers())
            {
                if (member.DeclaredAccessibility != Accessibility.Public || member.IsImplicitlyDeclared || IsHidden(member))
                    continue;
                // && binds tighter than ||, so these are two separate filters: unmarked members
                // under markedOnly, and instance members under StaticOnly.
                if (markedOnly && !IsExplicit(member) || StaticOnly && !member.IsStatic)
                    continue;
                string name = ScriptName(member);
                // If a derived class binds Find(string), a base Find(string) is skipped but a base
                // Find(int) is kept. A base property, field or indexer whose name is taken is
                // skipped outright.
                if (taken.Contains(name) && !IsNewOverload(member, name))
                    continue;
                // Only a bound member claims its name. After a refusal the name stays free, so a
                // base member of that name is still tried.
                if (Add(member, name))
                    levelNames.Add(name);
            }
            taken.UnionWith(levelNames);
        }
    }

    /// <summary>
    /// A type counts as marked through its own attribute, or through an attribute on its assembly
    /// that names the type as its single argument. A symbol without a containing assembly counts as
    /// unmarked unless it carries the attribute itself.
    /// </summary>
    public static bool IsMarked(ITypeSymbol type) =>
        type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaClassAttribute")
        || (type.ContainingAssembly?.GetAttributes().Any(a =>
            a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaRegisteredAttribute"
            && a.ConstructorArguments.Length == 1
            && SymbolEqualityComparer.Default.Equals(a.ConstructorArguments[0].Value as ITypeSymbol, type)) ?? false);

    /// <summary>A base-level method whose name a derived level took: kept when no collected overload has its parameters.</summary>
    private bool IsNewOverload(ISymbol member, string name) =>
        member is IMethodSymbol { MethodKind: MethodKind.Ordinary } method
        && !Methods.Any(m => m.Name == name && m.Method.IsStatic == method.IsStatic && SameParameters(m.Method, method));

    /// <summary>
    /// Zip stops at the shorter list, so lengths are compared first; otherwise Find(string) would
    /// equal Find(string, int). Return types and parameter names play no part.
    /// </summary>
    private static bool SameParameters(IMethodSymbol a, IMethodSymbol b) =>
        a.Parameters.Length == b.Parameters.Length
        && a.Parameters.Zip(b.Parameters, (x, y) => SymbolEqualityComparer.Default.Equals(x.Type, y.Type) && x.RefKind == y.RefKind).All(same => same);

    /// <summary>
    /// An entry hides by plain name (all overloads), by "this[]" for indexers or by signature. A
    /// constructor's signature starts with its type's name, so one overload can be hidden by
    /// writing the type name and its parameter types.
    /// </summary>
    private bool IsHidden(ISymbol member) =>
        hidden.Contains(member.Name)
        || (member is IPropertySymbol { IsIndexer: true } && hidden.Contains("this[]"))
        || (member is IMethodSymbol method && hidden.Contains(LuaNames.Signature(method).Replace(" ", "")))
        || member.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaHiddenAttribute");

    private static bool IsExplicit(ISymbol member) =>
        member.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaMemberAttribute");

    /// <summary>Whether the member stays reachable on a destroyed engine object.</summary>
    public static bool AllowsDestroyed(ISymbol member) =>
        member.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaMemberAttribute"
            && a.NamedArguments.Any(n => n.Key == "AllowDestroyed" && n.Value.Value is true));

    /// <summary>
    /// The attribute renames a member only when its single constructor argument is a non-null
    /// string; otherwise the C# name stands.
    /// </summary>
    private static string ScriptName(ISymbol member)
    {
        foreach (var a in member.GetAttributes())
        {
            if (a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaMemberAttribute"
                && a.ConstructorArguments.Length == 1 && a.ConstructorArguments[0].Value is string name)
            {
                return name;
            }
        }
        return member.Name;
    }

    /// <summary>
    /// Returns true when the member was bound and its script name must be claimed for the levels
    /// below in the walk.
    /// </summary>
    private bool Add(ISymbol member, string name)
    {
        switch (member)
        {
            case IMethodSymbol { MethodKind: MethodKind.Ordinary } method:
                return AddCallable(method, Methods, name, true);
            case IMethodSymbol { MethodKind: MethodKind.UserDefinedOperator } op when LuaOperators.Metamethod(op.Name) != null:
                AddCallable(op, Operators, LuaOperators.Metamethod(op.Name)!, false);
                // False even when the operator was added: operators are filed under metamethod
                // names, so their C# names are not claimed.
                return false;
            case IPropertySymbol { IsIndexer: true } indexer:
                return AddIndexer(indexer);
            case IPropertySymbol property:
                // A non-public accessor counts as missing, and so does an init-only setter, which
                // cannot be called after construction.
                return AddAccessor(property, property.Type, name,
                    property.GetMethod?.DeclaredAccessibility == Accessibility.Public,
                    property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false });
            case IFieldSymbol field:
                return AddAccessor(field, field.Type, name, true, !field.IsReadOnly && !field.IsConst);
            case IEventSymbol:
                Refused.Add((member, "events cannot be reached from scripts" + HideHint));
                return false;
            default:
                // Accessors, constructors, conversions and operators without a Lua form are no members of their own.
                return false;
        }
    }

    /// <summary>An indexer becomes the methods <c>get_Item</c> and <c>set_Item</c>.</summary>
    private bool AddIndexer(IPropertySymbol indexer)
    {
        // Each accessor is bound or refused alone, so an indexer may end up with get_Item only.
        // The indexer is passed as owner so that a refusal names it and not its accessor method.
        bool added = false;
        if (indexer.GetMethod is { DeclaredAccessibility: Accessibility.Public } getter)
            added |= AddCallable(getter, Methods, "get_Item", false, indexer);
        if (indexer.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } setter)
            added |= AddCallable(setter, Methods, "set_Item", false, indexer);
        return added;
    }

    private bool AddCallable(IMethodSymbol method, List<LuaCallable> list, string name, bool checkGeneric, ISymbol? owner = null)
    {
        // Closing comes before the check because TypeRefusal rejects methods that still have open
        // type parameters. When Closed returns null the method stays open and is refused there.
        if (checkGeneric && method.IsGenericMethod && Closed(method) is { } closed)
            method = closed;
        string? reason = Refusal(method, checkGeneric);
        if (reason != null)
        {
            Refused.Add((owner ?? method, reason + HideHint));
            return false;
        }
        list.Add(new LuaCallable(method, name));
        return true;
    }

    /// <summary>
    /// A generic method whose type parameters each have a class constraint and appear in its parameters, closed over
    /// those constraints (<c>Instantiate&lt;T&gt;(T original) where T : EngineObject</c> takes any engine object);
    /// null for other generic methods, which scripts cannot call.
    /// </summary>
    private static IMethodSymbol? Closed(IMethodSymbol method)
    {
        var arguments = new List<ITypeSymbol>();
        foreach (var parameter in method.TypeParameters)
        {
            // Only a class type in the constraint list will do; an interface or the bare "class"
            // keyword leaves nothing to close over. The parameter test wants T itself, so a method
            // that takes only T[] gives null.
            var constraint = parameter.ConstraintTypes.FirstOrDefault(c => c.TypeKind == TypeKind.Class);
            if (constraint == null || !method.Parameters.Any(p => SymbolEqualityComparer.Default.Equals(p.Type, parameter)))
                return null;
            arguments.Add(constraint);
        }
        return method.Construct(arguments.ToArray());
    }

    /// <summary>A value type inside <paramref name="type"/> (itself, an element, a key) that no script class registers.</summary>
    private ITypeSymbol? Unregistered(ITypeSymbol type)
    {
        // Descends through arrays and collection arguments and returns the first offender: for an
        // array of arrays of an unregistered struct, the struct. Null means nothing is missing.
        switch (type)
        {
            case IArrayTypeSymbol array:
                return Unregistered(array.ElementType);
            case INamedTypeSymbol { IsGenericType: true } generic when LuaCollectionShape.Of(generic) != null:
                return generic.TypeArguments.Select(Unregistered).FirstOrDefault(t => t != null);
            case INamedTypeSymbol named when LuaTypeModel.Of(named).Kind == LuaTypeKind.Value:
                return registered.Contains(named) || IsMarked(named) ? null : named;
            default:
                return null;
        }
    }

    private string? Refusal(IMethodSymbol method, bool checkGeneric)
    {
        // Type support is checked before registration, and only the first reason found is
        // reported.
        string? reason = TypeRefusal(method, checkGeneric);
        if (reason != null)
            return reason;
        var types = method.Parameters.Select(p => p.Type).ToList();
        if (!method.ReturnsVoid)
            types.Add(method.ReturnType);
        var missing = types.Select(Unregistered).FirstOrDefault(t => t != null);
        return missing == null ? null : Unregistered(missing.ToDisplayString(LuaNames.Short));
    }

    private static string Unregistered(string type) => $"the value type {type} is not registered for scripts (give it a proxy)";

    private static string? TypeRefusal(IMethodSymbol method, bool checkGeneric)
    {
        // A method closed over its constraints is still generic, but its type arguments are then
        // real types, so it passes here.
        if (checkGeneric && method.IsGenericMethod && method.TypeArguments.Any(t => t.TypeKind == TypeKind.TypeParameter))
            return "generic methods cannot be called from scripts";
        foreach (var p in method.Parameters)
        {
            if (p.RefKind != RefKind.None)
                return $"parameter '{p.Name}' is passed by reference ({LuaNames.Prefix(p.RefKind).Trim()}), which scripts cannot do";
            if (!LuaTypeModel.Of(p.Type).IsSupported)
                return $"parameter '{p.Name}' has type {p.Type.ToDisplayString(LuaNames.Short)}, which scripts cannot carry";
        }
        if (method.ReturnsVoid || method.MethodKind == MethodKind.Constructor)
            return null;
        if (method.ReturnsByRef || method.ReturnsByRefReadonly)
            return "it returns by reference, which scripts cannot take";
        // Delegates are refused only as results: a script function can be read into a delegate
        // parameter, but LuaTypeModel has no form that pushes a delegate.
        if (LuaTypeModel.Of(method.ReturnType).Kind is LuaTypeKind.Unsupported or LuaTypeKind.Delegate)
            return $"it returns {method.ReturnType.ToDisplayString(LuaNames.Short)}, which scripts cannot carry";
        return null;
    }

    private bool AddAccessor(ISymbol member, ITypeSymbol type, string name, bool canRead, bool canWrite)
    {
        // A member with no usable accessor is dropped without a refusal, so it does not fail the
        // build.
        if (!canRead && !canWrite)
            return false;
        var model = LuaTypeModel.Of(type);
        if (!model.IsSupported)
        {
            Refused.Add((member, $"its type {type.ToDisplayString(LuaNames.Short)} cannot be carried by scripts" + HideHint));
            return false;
        }
        if (Unregistered(type) is { } missing)
        {
            Refused.Add((member, Unregistered(missing.ToDisplayString(LuaNames.Short)) + HideHint));
            return false;
        }
        // A delegate cannot be pushed to Lua, so such a member becomes write-only. If it is not
        // writable either, the next check drops it silently.
        if (model.Kind == LuaTypeKind.Delegate)
            canRead = false;
        if (!canRead && !canWrite)
            return false;
        Accessors.Add(new LuaAccessor(member, name, model, canRead, canWrite));
        return true;
    }
}
