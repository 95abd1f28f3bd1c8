/*
 * Compares the class lists in ScriptApi with the marked bindings and with what a started host
 * really registers, then probes the running Lua state for libraries and hidden members. Registered
 * starts the host and hands its binding data to the tests, which search the names and signatures
 * in it. Exposing another framework class takes both the mark and an entry in the lists, or a test
 * here fails.
 */
using Kiln.Engine.Lua;
using Kiln.Lua;

namespace Kiln.Tests.Core.Lua;

/// <summary>What the scripts can reach: the listed framework classes and the engine's types, nothing else.</summary>
public class ScriptApiTests : ScriptHostTest
{
    /// <summary>
    /// Used as prefixes; the closing dot keeps a namespace that merely begins with the same letters
    /// from matching.
    /// </summary>
    private static readonly string[] EngineNamespaces = ["Kiln.Engine.", "System.Numerics."];

    /// <summary>The runtime's string type, list of integers and integer-to-string map, registered beside the framework.</summary>
    private static readonly string[] RuntimeClasses = ["System.String", "System.IntList", "System.IntStringMap"];

    /// <summary>
    /// Prefixes without a closing dot, so "System.IO" also covers the types inside that namespace.
    /// </summary>
    private static readonly string[] Forbidden = ["System.Type", "System.Reflection", "System.IO", "System.Diagnostics", "System.Runtime", "System.Threading"];

    private IReadOnlyList<LuaClassBinding> Registered()
    {
        // An empty Main.lua is enough, since only the registration that comes with starting the
        // host matters.
        Start(("Main.lua", ""));
        return Scripts.Svr.RegisteredClasses;
    }

    [Fact]
    public void EveryMarkedFrameworkClassIsInTheTableAndEveryListedOneIsMarked()
    {
        // Both sides are sorted, so a class missing on either side, or listed twice, makes the
        // sequences differ.
        var marked = LuaBindings.Module.Classes.Select(c => c.Name).Order(StringComparer.Ordinal);
        Assert.Equal(marked, ScriptApi.FrameworkClasses.Concat(ScriptApi.EditorClasses).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void OnlyTheTableAndEngineTypesAreRegistered()
    {
        var names = Registered().Select(c => c.Name).ToList();
        // EditorClasses is not consulted here, so being listed there does not excuse a registered
        // class.
        var outside = names.Where(n => !ScriptApi.FrameworkClasses.Contains(n) && !EngineNamespaces.Any(n.StartsWith) && !RuntimeClasses.Contains(n)).ToList();
        Assert.Empty(outside);
        // Guards the other direction: an empty registry would also leave `outside` empty.
        Assert.All(RuntimeClasses, n => Assert.Contains(n, names));
        Assert.Contains("Kiln.Engine.Objects.GameObject", names);
        Assert.Contains("Kiln.Engine.Platform.Application", names);
    }

    [Fact]
    public void NoMemberTakesOrGivesReflectionFilesOrProcesses()
    {
        // Gathers the types of parameters, return values and fields or properties of each member.
        // A missing type becomes the empty string, which begins with no forbidden prefix.
        var leaks = from binding in Registered()
                    from member in binding.Members
                    let types = member.Signatures.SelectMany(s => s.Parameters.Select(p => p.LuaType).Append(s.ReturnType ?? "")).Append(member.ValueType ?? "")
                    from type in types
                    where Forbidden.Any(f => type.StartsWith(f, StringComparison.Ordinal))
                    select $"{binding.Name}.{member.Name}: {type}";
        Assert.Empty(leaks);
    }

    /// <summary>
    /// `io and io.popen` tests io first, because indexing a nil value would raise an error and not
    /// give nil.
    /// </summary>
    [Theory]
    [InlineData("io")]
    [InlineData("os.execute")]
    [InlineData("io and io.popen")]
    [InlineData("package.loadlib")]
    [InlineData("dofile")]
    [InlineData("loadfile")]
    public void TheVmOffersNoProcessOrFileLibrary(string expression)
    {
        Start(("Main.lua", $"found = {expression}"));
        Assert.Null(Global("found"));
    }

    [Fact]
    public void ScriptsReachServerTime()
    {
        Start(("Main.lua", "Kiln.Base.STHelper.Init(1700000000, 8) now = Kiln.Base.STHelper.Now today = Kiln.Base.STHelper.ToToday(now)"));
        // The clock runs on after Init, so the check allows ten seconds between setting and
        // reading the time.
        Assert.InRange(Convert.ToDouble(Global("now"), System.Globalization.CultureInfo.InvariantCulture), 1700000000, 1700000010);
        Assert.NotNull(Global("today"));
    }

    [Theory]
    [InlineData("Kiln.Base.FrameAction", "actions")]
    [InlineData("Kiln.Base.LogCache", "logCache")]
    [InlineData("Kiln.Event.EventManager", "dispatcher")]
    [InlineData("Kiln.Lua.LuaManager", "InitAndRun")]
    [InlineData("Kiln.Lua.LuaManager", "RunCode")]
    [InlineData("Kiln.Base.GOActiveAction", "onEnable")]
    public void MembersTheirClassDoesNotMarkStayHidden(string className, string member)
    {
        // Single fails if the class is not registered, so a hidden member cannot be mistaken for
        // an absent class.
        var binding = Registered().Single(c => c.Name == className);
        Assert.DoesNotContain(binding.Members, m => m.Name == member);
    }
}
