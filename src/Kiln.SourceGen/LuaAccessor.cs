/*
 * Carries one property or field, its script name, its type model and its access rights to
 * LuaClassEmitter, which writes a getter, a setter or both from them.
 */
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>A property or field with the name scripts reach it by.</summary>
internal sealed class LuaAccessor
{
    public LuaAccessor(ISymbol member, string name, LuaTypeModel type, bool canRead, bool canWrite)
    {
        Member = member;
        Name = name;
        Type = type;
        CanRead = canRead;
        CanWrite = canWrite;
    }

    public ISymbol Member { get; }

    public string Name { get; }

    public LuaTypeModel Type { get; }

    public bool CanRead { get; }

    public bool CanWrite { get; }

    public bool IsStatic => Member.IsStatic;
}
