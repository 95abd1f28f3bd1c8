/*
 * Adds one member to Calc, to test inheritance in Lua.
 */
using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua.Fixtures;

[LuaClass("Test.Derived", Creatable = true)]
public class DerivedCalc : Calc
{
    public string Extra() => "extra";
}
