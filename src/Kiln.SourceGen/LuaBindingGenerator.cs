using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>
/// Writes, for every type marked <c>[LuaClass]</c> (or named by a <c>[LuaExtern]</c> proxy) in the assembly being
/// compiled, unmanaged Lua C functions that read their arguments off the stack and call the member directly,
/// plus <c>&lt;Assembly&gt;.LuaBindings.Module</c> listing them with their description.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LuaBindingGenerator : IIncrementalGenerator
{
    private static readonly DiagnosticDescriptor Unbindable = new(
        "KLUA001", "Member cannot be bound for scripts", "Failed to bind '{0}': {1}", "Kiln.Lua",
        DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var marked = context.SyntaxProvider.ForAttributeWithMetadataName(
            "Kiln.Engine.Lua.LuaClassAttribute",
            static (node, _) => true,
            static (ctx, ct) => FromMark(ctx));
        var externs = context.SyntaxProvider.ForAttributeWithMetadataName(
            "Kiln.Engine.Lua.LuaExternAttribute",
            static (node, _) => true,
            static (ctx, ct) => FromExtern(ctx));
        var all = marked.Collect().Combine(externs.Collect())
            .Combine(context.CompilationProvider.Select(static (c, _) => (c.AssemblyName ?? "Assembly", Proxied: ReferencedProxies(c), Compilation: c)));
        context.RegisterSourceOutput(all, static (spc, input) =>
        {
            var requests = input.Left.Left.Concat(input.Left.Right).Where(r => r != null).Select(r => r!).ToList();
            var registered = new HashSet<ITypeSymbol>(requests.Select(r => r.Type), SymbolEqualityComparer.Default);
            registered.UnionWith(input.Right.Proxied);
            LuaTypeModel.Registered = registered;
            List<LuaClassOutput> classes;
            try
            {
                classes = requests.Select(r => Build(r, registered)).ToList();
            }
            finally
            {
                LuaTypeModel.Registered = null;
            }
            var proxied = input.Left.Right.Where(r => r != null).Select(r => r!.Type.ToDisplayString(LuaTypeModel.Qualified)).Distinct().OrderBy(n => n).ToList();
            Write(spc, classes, input.Right.Item1, proxied);
            foreach (var diagnostic in LuaNameCheck.Check(input.Right.Compilation, LuaNameCheck.Visible(registered)))
                spc.ReportDiagnostic(diagnostic);
        });
    }

    /// <summary>The types referenced assemblies register through proxies (their <c>LuaRegistered</c> marks).</summary>
    private static ImmutableArray<ITypeSymbol> ReferencedProxies(Compilation compilation) =>
        compilation.SourceModule.ReferencedAssemblySymbols
            .SelectMany(a => a.GetAttributes())
            .Where(a => a.AttributeClass?.ToDisplayString() == "Kiln.Engine.Lua.LuaRegisteredAttribute" && a.ConstructorArguments.Length == 1)
            .Select(a => a.ConstructorArguments[0].Value as ITypeSymbol)
            .Where(t => t != null)
            .Select(t => t!)
            .ToImmutableArray();

    private static LuaClassRequest? FromMark(GeneratorAttributeSyntaxContext ctx)
    {
        if (ctx.TargetSymbol is not INamedTypeSymbol type || type.IsGenericType)
            return null;
        var attribute = ctx.Attributes[0];
        string? name = attribute.ConstructorArguments.Length > 0 ? attribute.ConstructorArguments[0].Value as string : null;
        return new LuaClassRequest(type, name ?? LuaTypeModel.ScriptName(type), Flag(attribute, "Creatable"), Flag(attribute, "MarkedOnly"), [], [], ctx.TargetNode.GetLocation());
    }

    private static LuaClassRequest? FromExtern(GeneratorAttributeSyntaxContext ctx)
    {
        var attribute = ctx.Attributes[0];
        if (attribute.ConstructorArguments.Length == 0 || attribute.ConstructorArguments[0].Value is not INamedTypeSymbol type)
            return null;
        string? name = attribute.ConstructorArguments.Length > 1 ? attribute.ConstructorArguments[1].Value as string : null;
        return new LuaClassRequest(type, name ?? (type.IsGenericType ? LuaTypeModel.ScriptName(type) : type.ToDisplayString()), Flag(attribute, "Creatable"), false,
            Names(attribute, "Hidden"), Names(attribute, "AllowDestroyed"), ctx.TargetNode.GetLocation())
        { StaticOnly = Flag(attribute, "StaticOnly") };
    }

    private static bool Flag(AttributeData attribute, string name) =>
        attribute.NamedArguments.Any(a => a.Key == name && a.Value.Value is true);

    private static string[] Names(AttributeData attribute, string name) =>
        attribute.NamedArguments.Where(a => a.Key == name).SelectMany(a => a.Value.Values).Select(v => v.Value as string ?? "").ToArray();

    private static LuaClassOutput Build(LuaClassRequest request, HashSet<ITypeSymbol> registered)
    {
        var type = request.Type;
        var members = new LuaMemberCollector(request.Hidden, request.MarkedOnly, registered) { StaticOnly = request.StaticOnly };
        if (type.TypeKind != TypeKind.Enum)
            members.Collect(type, request.Creatable);
        var emitter = new LuaClassEmitter(type, request.ScriptName, members, request.AllowDestroyed).Creatable(request.Creatable);
        string source = emitter.Emit();
        var callbacks = emitter.Delegates
            .Select(d => (Key: d.ToDisplayString(LuaTypeModel.Qualified), Source: LuaCallbackEmitter.Emit(d)))
            .OrderBy(c => c.Key)
            .ToList();
        var collections = new Dictionary<string, LuaTypeModel>(emitter.Collections);
        foreach (var invoke in emitter.Delegates.Select(d => ((INamedTypeSymbol)d).DelegateInvokeMethod!))
        {
            var types = invoke.Parameters.Select(p => p.Type).ToList();
            if (!invoke.ReturnsVoid)
                types.Add(invoke.ReturnType);
            foreach (var collection in types.SelectMany(t => LuaTypeModel.Of(t, false).Collections()))
                collections[collection.TypeName] = collection;
        }
        var converters = collections.OrderBy(c => c.Key).Select(c => (c.Key, LuaCollectionEmitter.Emit(c.Value))).ToList();
        var problems = new List<LuaProblem>();
        foreach (var (symbol, reason) in members.Refused)
        {
            var location = symbol.Locations.FirstOrDefault(l => l.IsInSource) ?? request.Origin;
            var lines = location.GetLineSpan();
            string member = symbol switch
            {
                IMethodSymbol method => LuaNames.Signature(method),
                IPropertySymbol { IsIndexer: true } => "this[]",
                _ => symbol.Name,
            };
            problems.Add(new LuaProblem($"{symbol.ContainingType.Name}.{member}", reason, lines.Path, location.SourceSpan, lines.Span));
        }
        var origin = request.Origin.GetLineSpan();
        foreach (var reason in LuaListCheck.Unknown(request))
            problems.Add(new LuaProblem(type.Name, reason, origin.Path, request.Origin.SourceSpan, origin.Span));
        return new LuaClassOutput(emitter.WrapperName, request.ScriptName, source, callbacks, converters, problems);
    }

    private static void Write(SourceProductionContext spc, List<LuaClassOutput> classes, string assembly, List<string> proxied)
    {
        string ns = assembly;
        foreach (var output in classes)
        {
            foreach (var problem in output.Problems)
                spc.ReportDiagnostic(Diagnostic.Create(Unbindable, problem.ToLocation(), problem.Member, problem.Reason));
        }
        var unique = classes.GroupBy(c => c.WrapperName).Select(g => g.First()).OrderBy(c => c.WrapperName).ToList();
        foreach (var output in unique)
            spc.AddSource(output.WrapperName + ".g.cs", Header(ns + ".LuaGenerated") + output.Source);

        var callbacks = unique.SelectMany(c => c.Callbacks).GroupBy(c => c.Key).Select(g => g.First()).OrderBy(c => c.Key).ToList();
        if (callbacks.Count > 0)
            spc.AddSource("LuaCallbacks.g.cs", Header(ns + ".LuaGenerated").Replace("#nullable enable", "#nullable disable") + string.Join("\n", callbacks.Select(c => c.Source)));

        var converters = unique.SelectMany(c => c.Collections).GroupBy(c => c.Key).Select(g => g.First()).OrderBy(c => c.Key).ToList();
        if (converters.Count > 0)
        {
            string body = string.Join("", converters.Select(c => c.Source));
            spc.AddSource(LuaCollectionEmitter.ClassName + ".g.cs", Header(ns + ".LuaGenerated").Replace("#nullable enable", "#nullable disable")
                + $"internal static class {LuaCollectionEmitter.ClassName}\n{{\n{body}}}\n");
        }

        var module = new StringBuilder("// <auto-generated/>\n#nullable enable\n");
        foreach (string type in proxied)
            module.AppendLine($"[assembly: global::Kiln.Engine.Lua.LuaRegistered(typeof({type}))]");
        module.Append($"namespace {ns};\n\n");
        module.AppendLine("/// <summary>The types of this assembly registered for scripts.</summary>");
        module.AppendLine("public static class LuaBindings");
        module.AppendLine("{");
        module.AppendLine($"    public static global::Kiln.Engine.Lua.LuaModule Module {{ get; }} = new({LuaNames.Literal(assembly)}, new global::Kiln.Engine.Lua.LuaClassBinding[]");
        module.AppendLine("    {");
        foreach (var output in unique.OrderBy(c => c.ScriptName))
            module.AppendLine($"        global::{ns}.LuaGenerated.{output.WrapperName}.Binding,");
        module.AppendLine("    });");
        module.AppendLine("}");
        spc.AddSource("LuaBindings.g.cs", module.ToString());
    }

    private static string Header(string ns) =>
        "// <auto-generated/>\n#nullable enable\n#pragma warning disable CS0618, CS0612\n" + $"namespace {ns};\n\n";
}
