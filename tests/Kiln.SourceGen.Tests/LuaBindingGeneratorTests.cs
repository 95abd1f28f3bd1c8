/*
 * Feeds small C# sources to the binding generator through GeneratorRun.Of and checks both sides of
 * its contract. Members that scripts cannot carry, and unknown names in a proxy's lists, must give
 * a KLUA001 error with its reason and place. Bindable members must give no diagnostic, and the
 * generated code must compile and contain certain text. Each test makes its own run, so the tests
 * share only the Usings line and need no order.
 */
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen.Tests;

public sealed class LuaBindingGeneratorTests
{
    private const string Usings = "using System; using System.Collections.Generic; using Kiln.Engine.Lua;\n";

    /// <summary>
    /// Each case pairs a member with the start of its message. The signature there lists parameter
    /// types without their names, keeps ref and out, and leaves out type parameters, so
    /// Make&lt;T&gt;() appears as 'Probe.Make()'.
    /// </summary>
    [Theory]
    [InlineData("public void Take(ref int value) { }", "Failed to bind 'Probe.Take(ref int)': parameter 'value' is passed by reference (ref)")]
    [InlineData("public bool Find(string name, out int value) { value = 0; return false; }", "Failed to bind 'Probe.Find(string, out int)': parameter 'value' is passed by reference (out)")]
    [InlineData("public unsafe void Poke(int* at) { }", "Failed to bind 'Probe.Poke(int*)': parameter 'at' has type int*, which scripts cannot carry")]
    [InlineData("public void Span(ReadOnlySpan<char> text) { }", "Failed to bind 'Probe.Span(ReadOnlySpan<char>)': parameter 'text' has type ReadOnlySpan<char>")]
    [InlineData("public T Make<T>() where T : new() => new T();", "Failed to bind 'Probe.Make()': generic methods cannot be called from scripts")]
    [InlineData("public event Action? Changed;", "Failed to bind 'Probe.Changed': events cannot be reached from scripts")]
    [InlineData("public List<Action> Listeners { get; } = new();", "Failed to bind 'Probe.Listeners': its type List<Action> cannot be carried by scripts")]
    [InlineData("public Dictionary<double, string> ByWeight = new();", "Failed to bind 'Probe.ByWeight': its type Dictionary<double, string> cannot be carried by scripts")]
    [InlineData("public char First() => 'a';", "Failed to bind 'Probe.First()': it returns char, which scripts cannot carry")]
    [InlineData("public void Move(System.Numerics.Matrix3x2[] at) { }", "Failed to bind 'Probe.Move(Matrix3x2[])': the value type Matrix3x2 is not registered for scripts")]
    public void AnUnbindableVisibleMemberFailsTheBuildNamingMemberAndReason(string member, string message)
    {
        // Fine is bindable, so the single diagnostic expected below also shows that a good
        // neighbour is not reported.
        var run = GeneratorRun.Of(Usings + "[LuaClass]\npublic class Probe\n{\n    public void Fine(string[] names) { }\n    " + member + "\n}\n");

        var diagnostic = Assert.Single(run.Diagnostics);
        Assert.Equal("KLUA001", diagnostic.Id);
        Assert.Equal(DiagnosticSeverity.Error, diagnostic.Severity);
        // The two ends of the message are compared separately, which lets a case stop early in the
        // reason, as the ReadOnlySpan one does.
        Assert.StartsWith(message, diagnostic.GetMessage());
        Assert.EndsWith("hide it with [LuaHidden] or the proxy's Hidden list.", diagnostic.GetMessage());
        // Roslyn counts lines from 0: usings 0, attribute 1, class 2, brace 3, Fine 4, the tested
        // member 5.
        Assert.Equal(5, diagnostic.Location.GetLineSpan().StartLinePosition.Line);
    }

    /// <summary>
    /// Hiding works by attribute on a marked class and by list on a proxied one. A list entry with
    /// a signature drops one overload, a bare name drops the event. Spot[] binds because Spot is
    /// itself marked, unlike the unregistered Matrix3x2[] above.
    /// </summary>
    [Fact]
    public void MarkedAndListedMembersStayOutWithoutADiagnostic()
    {
        var run = GeneratorRun.Of(Usings + """
            [LuaClass]
            public class Probe
            {
                [LuaHidden] public void Take(ref int value) { }
                public void Fine(List<int> values) { }
                public void Go(Spot[] spots) { }
            }

            [LuaClass]
            public struct Spot
            {
                public float X;
            }

            public class Outside
            {
                public bool Find(string name, out int value) { value = 0; return false; }
                public bool Find(string name) => false;
                public event Action? Changed;
            }

            [LuaExtern(typeof(Outside), Hidden = ["Find(string, out int)", "Changed"])]
            internal static partial class OutsideProxy;
            """);

        Assert.Empty(run.Diagnostics);
        Assert.Empty(run.CompileErrors);
        var outside = Assert.Single(run.Sources, s => s.Contains("class __Lua_Outside"));
        // The one-argument overload has to survive the hiding of its namesake with the out
        // parameter.
        Assert.Contains("self.Find(a0)", outside);
        // The sources are joined so that the hidden name is looked for in all of them, not just in
        // one wrapper.
        Assert.DoesNotContain("Take", string.Join("\n", run.Sources));
    }

    /// <summary>
    /// StringBuilder comes from a compiled assembly and has no position in the source, so its
    /// diagnostics must point into the text that declares the proxy.
    /// </summary>
    [Fact]
    public void AProxiedTypeFromMetadataReportsAtTheProxy()
    {
        var run = GeneratorRun.Of(Usings + "[LuaExtern(typeof(System.Text.StringBuilder))]\ninternal static partial class BuilderProxy;\n");

        // Assert.All passes on an empty list, so without this check a run that reports nothing
        // would pass the next one.
        Assert.NotEmpty(run.Diagnostics);
        Assert.All(run.Diagnostics, d => Assert.Equal("KLUA001", d.Id));
        Assert.Contains(run.Diagnostics, d => d.GetMessage().StartsWith("Failed to bind 'StringBuilder.Append(char)': parameter 'value' has type char"));
        Assert.All(run.Diagnostics, d => Assert.Equal("Probe.cs", d.Location.GetLineSpan().Path));
    }

    /// <summary>
    /// Copy's argument settles T, so the call can be written with the constraint, Thing, as the
    /// type argument. Make has no argument to settle it and is hidden here, since it would
    /// otherwise be reported.
    /// </summary>
    [Fact]
    public void AGenericMethodWhoseTypeFollowsAnArgumentIsBoundOverItsConstraint()
    {
        var run = GeneratorRun.Of(Usings + """
            public class Thing { }

            [LuaClass]
            public static class Probe
            {
                public static T Copy<T>(T original) where T : Thing => original;
                [LuaHidden] public static T Make<T>() where T : Thing, new() => new T();
            }
            """);

        Assert.Empty(run.Diagnostics);
        Assert.Empty(run.CompileErrors);
        Assert.Contains(run.Sources, s => s.Contains("global::Probe.Copy<global::Thing>(a0)"));
    }

    /// <summary>
    /// Arrays, lists, dictionaries, a set, a queue, enum elements and nesting appear as parameters,
    /// results or a property, so that both directions of conversion get compiled.
    /// </summary>
    [Fact]
    public void CollectionsOfEverySupportedShapeCompileWithoutReflection()
    {
        var run = GeneratorRun.Of(Usings + """
            public enum Mode { A, B }

            [LuaClass]
            public class Probe
            {
                public static string[] Strings(string[] values) => values;
                public static List<Mode> Modes(IReadOnlyList<Mode> values) => new(values);
                public static Dictionary<string, int[]> Map(IDictionary<int, string> values) => new();
                public static IEnumerable<double[]> Nested(List<List<double>> values) => new double[0][];
                public static Queue<string> Queue(HashSet<string> values) => new(values);
                public List<Probe> Children { get; set; } = new();
            }
            """);

        Assert.Empty(run.Diagnostics);
        Assert.Empty(run.CompileErrors);
        string converters = Assert.Single(run.Sources, s => s.Contains("class __LuaCollections"));
        // Converters that fell back on reflection would still compile, so their text is searched
        // for it.
        Assert.DoesNotContain("System.Reflection", converters);
        Assert.DoesNotContain("typeof(", converters);
        // The name is the full type name with each dot and angle bracket turned into an
        // underscore; the two closing brackets of List<List<double>> give the two at the end.
        Assert.Contains("Read_System_Collections_Generic_List_System_Collections_Generic_List_double__", converters);
    }

    /// <summary>
    /// C# has no numeric literal for infinity or NaN, so the generated code must name the
    /// constants; half = 0.5f stands beside them as the ordinary case.
    /// </summary>
    [Fact]
    public void DefaultArgumentsWithoutANumericLiteralCompile()
    {
        var run = GeneratorRun.Of(Usings + """
            [LuaClass]
            public class Probe
            {
                public static float Far(float distance = float.PositiveInfinity, double low = double.NegativeInfinity, float none = float.NaN, float half = 0.5f) => distance;
            }
            """);

        Assert.Empty(run.Diagnostics);
        Assert.Empty(run.CompileErrors);
        Assert.Contains(run.Sources, s => s.Contains("float.PositiveInfinity") && s.Contains("double.NegativeInfinity") && s.Contains("float.NaN"));
    }
    /// <summary>
    /// Count has a private setter, so a wrapper that tried to assign it would show up in
    /// CompileErrors.
    /// </summary>
    [Fact]
    public void ASmallClassEmitsItsWrapperWithEveryVisibleMember()
    {
        var run = GeneratorRun.Of(Usings + """
            [LuaClass(Creatable = true)]
            public class Counter
            {
                public int Count { get; private set; }
                public string Label = "";
                public void Add(int by) => Count += by;
                public static Counter Make() => new();
            }
            """);

        Assert.Empty(run.Diagnostics);
        Assert.Empty(run.CompileErrors);
        var wrapper = Assert.Single(run.Sources, s => s.Contains("class __Lua_Counter"));
        // The quotes are part of the search: an access such as self.Count would not satisfy it,
        // only the name as a string.
        Assert.All(["\"Count\"", "\"Label\"", "\"Add\"", "\"Make\""], name => Assert.Contains(name, wrapper));
        Assert.Contains("self.Add(", wrapper);
        // The wrapper must also be mentioned by LuaBindings; generating the class alone is not
        // enough.
        Assert.Contains(run.Sources, s => s.Contains("class LuaBindings") && s.Contains("__Lua_Counter"));
    }

    /// <summary>
    /// In the first case Find(string) matches, so only 'Fnd' is reported. The second shows that the
    /// parameter types must match even when a method of that name exists.
    /// </summary>
    [Theory]
    [InlineData("Hidden = [\"Find(string)\", \"Fnd\"]", "'Fnd' in its Hidden list names no public member")]
    [InlineData("Hidden = [\"Find(int)\"]", "'Find(int)' in its Hidden list names no public member")]
    [InlineData("AllowDestroyed = [\"Nmae\"]", "'Nmae' in its AllowDestroyed list names no public member")]
    public void AnUnknownNameInAProxysListFailsTheBuild(string list, string reason)
    {
        // With two dollar signs only the doubled braces are filled in, and the single braces of
        // the class stay as text.
        var run = GeneratorRun.Of(Usings + $$"""
            public class Outside
            {
                public string Name = "";
                public bool Find(string name) => false;
            }

            [LuaExtern(typeof(Outside), {{list}})]
            internal static partial class OutsideProxy;
            """);

        var diagnostic = Assert.Single(run.Diagnostics);
        Assert.Equal("KLUA001", diagnostic.Id);
        Assert.Equal(DiagnosticSeverity.Error, diagnostic.Severity);
        Assert.Equal($"Failed to bind 'Outside': {reason}", diagnostic.GetMessage());
        Assert.Equal(7, diagnostic.Location.GetLineSpan().StartLinePosition.Line);
    }
}
