/*
 * Compiles one source string in memory, runs LuaBindingGenerator over it and keeps the outcome for
 * assertions. Of is the way in: it builds the compilation, drives the generator and hands the
 * results to the private constructor. The source is never executed, so a test can also pass code
 * that the generator rejects.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Kiln.SourceGen.Tests;

/// <summary>Runs the binding generator on a small compilation that references the engine's script marks.</summary>
internal sealed class GeneratorRun
{
    private GeneratorRun(ImmutableArray<Diagnostic> diagnostics, ImmutableArray<Diagnostic> compile, IReadOnlyList<string> sources)
    {
        Diagnostics = diagnostics;
        CompileErrors = compile;
        Sources = sources;
    }

    /// <summary>What the generator reported.</summary>
    public ImmutableArray<Diagnostic> Diagnostics { get; }

    /// <summary>Errors of compiling the source together with what the generator wrote.</summary>
    public ImmutableArray<Diagnostic> CompileErrors { get; }

    public IReadOnlyList<string> Sources { get; }

    public static GeneratorRun Of(string source)
    {
        // The runtime's own assembly list, one string joined by the path separator, supplies the
        // framework references; the engine's assembly adds the attributes that the source names.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Append(typeof(Kiln.Engine.Lua.LuaClassAttribute).Assembly.Location)
            .Select(path => MetadataReference.CreateFromFile(path));
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var compilation = CSharpCompilation.Create("Scratch",
            [CSharpSyntaxTree.ParseText(source, options, path: "Probe.cs")],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // The driver takes the same parse options as the source, because Roslyn refuses a
        // compilation whose trees differ in language version.
        GeneratorDriver driver = CSharpGeneratorDriver.Create([new LuaBindingGenerator().AsSourceGenerator()], parseOptions: options);
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        // The generator's own reports are not among these, so a test that wants a clean run has to
        // check both lists.
        var compile = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray();
        var sources = driver.GetRunResult().GeneratedTrees.Select(t => t.ToString()).ToList();
        return new GeneratorRun(diagnostics, compile, sources);
    }
}
