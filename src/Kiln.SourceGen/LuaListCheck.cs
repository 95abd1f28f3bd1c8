/*
 * Compares the entries of both lists with the public members of the type and its base classes, and
 * yields a message for an entry that matches none.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>Finds the names in a proxy's Hidden and AllowDestroyed lists that name no member of the type, as a misspelt name would.</summary>
internal static class LuaListCheck
{
    public static IEnumerable<string> Unknown(LuaClassRequest request)
    {
        var members = Hierarchy(request.Type).SelectMany(t => t.GetMembers()).Where(m => m.DeclaredAccessibility == Accessibility.Public).ToList();
        // Spaces go from the entry here and from the signature in Names, so "Find(string,int)" and
        // "Find(string, int)" match the same overload.
        foreach (var entry in request.Hidden.Where(e => !members.Any(m => Names(m, e.Replace(" ", "")))))
            yield return $"'{entry}' in its Hidden list names no public member";
        // Only plain names match in this list; an entry written as a signature is reported.
        foreach (var entry in request.AllowDestroyed.Where(e => !members.Any(m => m.Name == e)))
            yield return $"'{entry}' in its AllowDestroyed list names no public member";
    }

    private static bool Names(ISymbol member, string entry) =>
        member.Name == entry
        || (entry == "this[]" && member is IPropertySymbol { IsIndexer: true })
        || (member is IMethodSymbol method && LuaNames.Signature(method).Replace(" ", "") == entry);

    private static IEnumerable<INamedTypeSymbol> Hierarchy(INamedTypeSymbol type)
    {
        for (var current = type; current != null; current = current.BaseType)
            yield return current;
    }
}
