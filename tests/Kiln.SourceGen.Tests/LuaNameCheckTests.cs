/*
 * Checks the KLUA002 warning, which asks for .NET names on the public members of types that
 * scripts cannot see. Both tests run a source through GeneratorRun.Of: one expects the warning
 * with its suggested name and position, the other puts the exempt cases into one source and
 * expects none.
 */
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen.Tests;

public sealed class LuaNameCheckTests
{
    private const string Usings = "using System; using System.Runtime.InteropServices; using Kiln.Engine.Lua;\n";

    /// <summary>
    /// A field, a property, a method, an event and a protected member; the suggestion only raises
    /// the first letter, as in count to Count.
    /// </summary>
    [Theory]
    [InlineData("public int count;", "Hidden.count", "Count")]
    [InlineData("public string name { get; set; } = \"\";", "Hidden.name", "Name")]
    [InlineData("public void reset() { }", "Hidden.reset", "Reset")]
    [InlineData("public event Action? changed;", "Hidden.changed", "Changed")]
    [InlineData("protected static int total => 0;", "Hidden.total", "Total")]
    public void ALowerCasePublicMemberOfATypeScriptsCannotSeeIsReported(string member, string named, string suggested)
    {
        var run = GeneratorRun.Of(Usings + "public class Hidden\n{\n    " + member + "\n    public int Fine;\n}\n");

        // Fine already starts with a capital, so a single diagnostic also shows that it is passed
        // over.
        var diagnostic = Assert.Single(run.Diagnostics);
        Assert.Equal("KLUA002", diagnostic.Id);
        Assert.Equal(DiagnosticSeverity.Warning, diagnostic.Severity);
        Assert.Equal($"Failed to name '{named}': scripts cannot see Hidden, so its public members take .NET names ('{suggested}')", diagnostic.GetMessage());
        // Counted from 0: usings 0, class 1, brace 2, the member 3.
        Assert.Equal(3, diagnostic.Location.GetLineSpan().StartLinePosition.Line);
    }

    /// <summary>
    /// Visible is marked, Base and IShape are its contracts, and Outside is proxied. Square only
    /// overrides or implements their names, and its other lower-case fields are not public. Player
    /// derives from ScriptBehaviour, and Native holds a native import beside a plain method.
    /// </summary>
    [Fact]
    public void ScriptVisibleTypesAndTheirContractsKeepTheirScriptNames()
    {
        var run = GeneratorRun.Of(Usings + """
            public interface IShape { float area { get; } }

            public class Base
            {
                public int depth;
                public virtual float width => 0f;
            }

            [LuaClass]
            public class Visible : Base, IShape
            {
                public float area => 1f;
                public int count;
            }

            public class Outside { public int size; }

            [LuaExtern(typeof(Outside))]
            internal static partial class OutsideProxy;

            public sealed class Square : Base, IShape
            {
                public override float width => 1f;
                public float area => 1f;
                internal int count;
                private int size;
                public int Size => size + count;
            }

            public sealed class Player : Kiln.Engine.Objects.ScriptBehaviour { public float speed; }

            public static class Native
            {
                [DllImport("lua")] public static extern int lua_gettop(IntPtr state);
                public static void lua_pop(IntPtr state, int count) { }
            }
            """);

        // Filtered by id, so a binding error on one of these types would not fail this test.
        Assert.DoesNotContain(run.Diagnostics, d => d.Id == "KLUA002");
    }
}
