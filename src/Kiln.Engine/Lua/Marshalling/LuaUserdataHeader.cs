using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// The first bytes of every full userdata the server makes (scripts cannot make any): kind 0 is a C# object
/// held by handle in the object cache; a positive kind is a copied value type whose bytes follow the header.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct LuaUserdataHeader
{
    public const int ObjectKind = 0;

    public int Kind;
    public int Handle;

    public static readonly unsafe int Size = sizeof(LuaUserdataHeader);
}
