using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>A type to register, from its own mark or from a proxy, with the options of that mark.</summary>
internal sealed class LuaClassRequest
{
    public LuaClassRequest(INamedTypeSymbol type, string scriptName, bool creatable, bool markedOnly, string[] hidden, string[] allowDestroyed, Location origin)
    {
        Origin = origin;
        Type = type;
        ScriptName = scriptName;
        Creatable = creatable;
        MarkedOnly = markedOnly;
        Hidden = hidden;
        AllowDestroyed = allowDestroyed;
    }

    public INamedTypeSymbol Type { get; }

    /// <summary>The mark or proxy that asked for the type: where problems of members outside this source are reported.</summary>
    public Location Origin { get; }

    public string ScriptName { get; }

    public bool Creatable { get; }

    public bool MarkedOnly { get; }

    /// <summary>Whether a proxy shows only the type's static members.</summary>
    public bool StaticOnly { get; set; }

    /// <summary>Member names a proxy leaves out of scripts.</summary>
    public string[] Hidden { get; }

    /// <summary>Member names a proxy keeps reachable on destroyed engine objects.</summary>
    public string[] AllowDestroyed { get; }
}
