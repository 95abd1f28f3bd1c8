/*
 * An enum for Lua whose second value differs from its position.
 */
using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua.Fixtures;

[LuaClass("Test.Mode")]
public enum TestMode
{
    First = 0,
    Second = 5,
}
