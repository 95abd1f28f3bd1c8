using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>
/// Finds lower-case public members on types scripts cannot see. Script names are lower case only because the
/// script API fixes them; a type no script reaches (not registered, nor a base or interface of one) takes .NET names.
/// Components keep theirs: documents set their fields by name.
/// </summary>
internal static class LuaNameCheck
{
    public static readonly DiagnosticDescriptor LowerCaseHidden = new(
        "KLUA002", "Public member of a type scripts cannot see is not in PascalCase",
        "Failed to name '{0}': scripts cannot see {1}, so its public members take .NET names ('{2}')", "Kiln.Lua",
        DiagnosticSeverity.Warning, isEnabledByDefault: true);

    /// <summary>The types whose public members scripts reach: the registered ones, their bases and their interfaces.</summary>
    public static HashSet<ITypeSymbol> Visible(IEnumerable<ITypeSymbol> registered)
    {
        var visible = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var type in registered)
        {
            for (var current = type; current != null; current = current.BaseType)
                visible.Add(current.OriginalDefinition);
            foreach (var contract in type.AllInterfaces)
                visible.Add(contract.OriginalDefinition);
        }
        return visible;
    }

    public static IEnumerable<Diagnostic> Check(Compilation compilation, HashSet<ITypeSymbol> visible) =>
        Types(compilation.SourceModule.GlobalNamespace)
            .Where(t => !visible.Contains(t) && !LuaMemberCollector.IsMarked(t) && !IsComponent(t))
            .SelectMany(t => t.GetMembers())
            .Where(IsLowerCasePublic)
            .Select(m => Diagnostic.Create(LowerCaseHidden, m.Locations.FirstOrDefault(l => l.IsInSource),
                $"{m.ContainingType.Name}.{m.Name}", m.ContainingType.Name, char.ToUpperInvariant(m.Name[0]) + m.Name.Substring(1)));

    private static bool IsLowerCasePublic(ISymbol member) =>
        member.DeclaredAccessibility is Accessibility.Public or Accessibility.Protected or Accessibility.ProtectedOrInternal
        && !member.IsImplicitlyDeclared
        && member is IFieldSymbol or IPropertySymbol { IsIndexer: false } or IEventSymbol or IMethodSymbol { MethodKind: MethodKind.Ordinary }
        && member.Name.Length > 0 && char.IsLower(member.Name[0])
        && !IsNative(member)
        && !FollowsContract(member)
        && member.Locations.Any(l => l.IsInSource);

    /// <summary>A component's public members are its document fields, named by the documents that set them.</summary>
    private static bool IsComponent(INamedTypeSymbol type)
    {
        for (var current = type.BaseType; current != null; current = current.BaseType)
        {
            if (current.ToDisplayString() == "Kiln.Engine.Objects.Component")
                return true;
        }
        return false;
    }

    /// <summary>An override or an interface implementation takes its name from the member it fulfils.</summary>
    private static bool FollowsContract(ISymbol member) =>
        member.IsOverride
        || member.ContainingType.AllInterfaces.SelectMany(i => i.GetMembers(member.Name))
            .Any(m => SymbolEqualityComparer.Default.Equals(member.ContainingType.FindImplementationForInterfaceMember(m), member));

    /// <summary>Native entry points and the helpers that mirror them keep the native API's names (lua_pushnil).</summary>
    private static bool IsNative(ISymbol member) =>
        member.Name.Contains("_") || member is IMethodSymbol { IsExtern: true }
        || member.GetAttributes().Any(a => a.AttributeClass?.Name is "DllImportAttribute" or "LibraryImportAttribute");

    private static IEnumerable<INamedTypeSymbol> Types(INamespaceSymbol ns)
    {
        foreach (var type in ns.GetTypeMembers().SelectMany(Nested))
            yield return type;
        foreach (var inner in ns.GetNamespaceMembers().SelectMany(Types))
            yield return inner;
    }

    private static IEnumerable<INamedTypeSymbol> Nested(INamedTypeSymbol type) =>
        new[] { type }.Concat(type.GetTypeMembers().SelectMany(Nested));
}
