using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>Finds the script-visible members of a type: its public members and those of unmarked base classes.</summary>
internal sealed class LuaMemberCollector
{
    private readonly HashSet<string> hidden;
    private readonly HashSet<string> taken = new();
    private readonly bool markedOnly;
    private readonly HashSet<ITypeSymbol> registered;

    /// <param name="registered">Every type registered in this assembly: members of registered bases are inherited, not copied.</param>
    public LuaMemberCollector(IEnumerable<string> hidden, bool markedOnly, HashSet<ITypeSymbol> registered)
    {
        this.hidden = new HashSet<string>(hidden);
        this.markedOnly = markedOnly;
        this.registered = registered;
    }

    public List<LuaCallable> Methods { get; } = new();

    public List<LuaCallable> Operators { get; } = new();

    public List<LuaCallable> Constructors { get; } = new();

    public List<LuaAccessor> Accessors { get; } = new();

    public List<(ISymbol Symbol, string Reason)> Refused { get; } = new();

    public void Collect(INamedTypeSymbol type, bool creatable)
    {
        if (creatable)
        {
            foreach (var ctor in type.InstanceConstructors)
            {
                if (ctor.DeclaredAccessibility == Accessibility.Public && !IsHidden(ctor))
                    AddCallable(ctor, Constructors, ".ctor", false);
            }
        }
        for (var current = type; current != null; current = current.BaseType)
        {
            if (current.SpecialType is SpecialType.System_Object or SpecialType.System_ValueType or SpecialType.System_Enum)
                break;
            if (!SymbolEqualityComparer.Default.Equals(current, type) && (IsMarked(current) || registered.Contains(current)))
                break;
            var levelNames = new HashSet<string>();
            foreach (var member in current.GetMembers())
            {
                if (member.DeclaredAccessibility != Accessibility.Public || member.IsImplicitlyDeclared || IsHidden(member))
                    continue;
                if (markedOnly && !IsExplicit(member))
                    continue;
                string name = ScriptName(member);
                if (taken.Contains(name))
                    continue;
                if (Add(member, name))
                    levelNames.Add(name);
            }
            taken.UnionWith(levelNames);
        }
    }

    public static bool IsMarked(ITypeSymbol type) =>
        type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaClassAttribute")
        || (type.ContainingAssembly?.GetAttributes().Any(a =>
            a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaRegisteredAttribute"
            && a.ConstructorArguments.Length == 1
            && SymbolEqualityComparer.Default.Equals(a.ConstructorArguments[0].Value as ITypeSymbol, type)) ?? false);

    private bool IsHidden(ISymbol member) =>
        hidden.Contains(member.Name)
        || member.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaHiddenAttribute");

    private static bool IsExplicit(ISymbol member) =>
        member.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaMemberAttribute");

    /// <summary>Whether the member stays reachable on a destroyed engine object.</summary>
    public static bool AllowsDestroyed(ISymbol member) =>
        member.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaMemberAttribute"
            && a.NamedArguments.Any(n => n.Key == "AllowDestroyed" && n.Value.Value is true));

    private static string ScriptName(ISymbol member)
    {
        foreach (var a in member.GetAttributes())
        {
            if (a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaMemberAttribute"
                && a.ConstructorArguments.Length == 1 && a.ConstructorArguments[0].Value is string name)
                return name;
        }
        return member.Name;
    }

    private bool Add(ISymbol member, string name)
    {
        switch (member)
        {
            case IMethodSymbol { MethodKind: MethodKind.Ordinary } method:
                return AddCallable(method, Methods, name, true);
            case IMethodSymbol { MethodKind: MethodKind.UserDefinedOperator } op when LuaOperators.Metamethod(op.Name) != null:
                AddCallable(op, Operators, LuaOperators.Metamethod(op.Name)!, false);
                return false;
            case IPropertySymbol property when !property.IsIndexer:
                return AddAccessor(property, property.Type, name,
                    property.GetMethod?.DeclaredAccessibility == Accessibility.Public,
                    property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false });
            case IFieldSymbol field:
                return AddAccessor(field, field.Type, name, true, !field.IsReadOnly && !field.IsConst);
            default:
                return false;
        }
    }

    private bool AddCallable(IMethodSymbol method, List<LuaCallable> list, string name, bool checkGeneric)
    {
        string? reason = null;
        if (checkGeneric && method.IsGenericMethod)
            reason = "generic methods cannot be called from scripts";
        else if (method.Parameters.Any(p => p.RefKind != RefKind.None || p.IsParams && !LuaTypeModel.Of(p.Type).IsSupported))
            reason = "ref, out and params parameters are not supported";
        else if (method.Parameters.Any(p => !LuaTypeModel.Of(p.Type).IsSupported))
            reason = "a parameter type is not supported";
        else if (!method.ReturnsVoid && (method.ReturnsByRef || method.ReturnsByRefReadonly))
            reason = "ref returns are not supported";
        else if (!method.ReturnsVoid && method.MethodKind != MethodKind.Constructor
                 && LuaTypeModel.Of(method.ReturnType).Kind is LuaTypeKind.Unsupported or LuaTypeKind.Delegate)
            reason = "the return type is not supported";
        if (reason != null)
        {
            if (IsExplicit(method))
                Refused.Add((method, reason));
            return false;
        }
        list.Add(new LuaCallable(method, name));
        return true;
    }

    private bool AddAccessor(ISymbol member, ITypeSymbol type, string name, bool canRead, bool canWrite)
    {
        var model = LuaTypeModel.Of(type);
        if (!model.IsSupported)
        {
            if (IsExplicit(member))
                Refused.Add((member, "the member's type is not supported"));
            return false;
        }
        if (model.Kind == LuaTypeKind.Delegate)
            canRead = false;
        if (!canRead && !canWrite)
            return false;
        Accessors.Add(new LuaAccessor(member, name, model, canRead, canWrite));
        return true;
    }
}
