using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>A method, operator or constructor with the name scripts call it by.</summary>
internal sealed class LuaCallable
{
    public LuaCallable(IMethodSymbol method, string name)
    {
        Method = method;
        Name = name;
    }

    public IMethodSymbol Method { get; }

    public string Name { get; }
}
