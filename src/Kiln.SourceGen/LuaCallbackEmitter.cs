using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>
/// Writes the target class that turns a Lua function into a delegate of one type. The classes are compiled
/// without nullable annotations, so one class serves every annotation of its delegate type. An error reaches
/// the Lua caller beneath the call when there is one, else the log (see LuaCallback).
/// </summary>
internal static class LuaCallbackEmitter
{
    public static string ClassName(string delegateType) => "__LuaCallback_" + LuaNames.Sanitize(delegateType);

    public static string Emit(ITypeSymbol delegateType)
    {
        var invoke = ((INamedTypeSymbol)delegateType).DelegateInvokeMethod!;
        string type = delegateType.ToDisplayString(LuaTypeModel.Qualified);
        string name = ClassName(type);
        string returnType = invoke.ReturnsVoid ? "void" : invoke.ReturnType.ToDisplayString(LuaTypeModel.Qualified);
        var parameters = invoke.Parameters.Select((p, i) => (Model: LuaTypeModel.Of(p.Type, false), Name: "a" + i, Type: p.Type.ToDisplayString(LuaTypeModel.Qualified))).ToList();
        string fail = invoke.ReturnsVoid ? "return;" : "return default!;";
        int results = invoke.ReturnsVoid ? 0 : 1;

        var s = new StringBuilder();
        s.AppendLine($"internal sealed class {name} : global::Kiln.Engine.Lua.LuaCallback");
        s.AppendLine("{");
        s.AppendLine($"    private {name}(global::Kiln.Engine.Lua.LuaServer server, global::Kiln.Engine.Lua.LuaFunction function) : base(server, function) {{ }}");
        s.AppendLine();
        s.AppendLine($"    public static {type} From(nint L, int index) =>");
        s.AppendLine($"        global::Kiln.Engine.Lua.LuaCallback.From<{type}>(L, index, static (server, function) => new {name}(server, function).Invoke);");
        s.AppendLine();
        s.AppendLine($"    public {returnType} Invoke({string.Join(", ", parameters.Select(p => p.Type + " " + p.Name))})");
        s.AppendLine("    {");
        // The native calls stay outside try blocks, where the JIT calls them inline instead of through a stub.
        s.AppendLine("        if (!Begin(out nint L, out int top))");
        s.AppendLine($"            {fail}");
        if (parameters.Count > 0)
        {
            s.AppendLine("        try");
            s.AppendLine("        {");
            foreach (var p in parameters)
                s.AppendLine("            " + p.Model.Push(p.Name));
            s.AppendLine("        }");
            s.AppendLine("        catch (global::System.Exception e)");
            s.AppendLine("        {");
            s.AppendLine("            Fail(e, top);");
            s.AppendLine($"            {fail}");
            s.AppendLine("        }");
        }
        s.AppendLine($"        if (!CallFunction(L, top, {parameters.Count}, {results}))");
        s.AppendLine($"            {fail}");
        if (invoke.ReturnsVoid)
        {
            s.AppendLine("        Finish(L, top);");
        }
        else
        {
            s.AppendLine("        try");
            s.AppendLine("        {");
            s.AppendLine($"            var result = {LuaTypeModel.Of(invoke.ReturnType, false).Read("-1")};");
            s.AppendLine("            Finish(L, top);");
            s.AppendLine("            return result;");
            s.AppendLine("        }");
            s.AppendLine("        catch (global::System.Exception e)");
            s.AppendLine("        {");
            s.AppendLine("            Fail(e, top);");
            s.AppendLine($"            {fail}");
            s.AppendLine("        }");
        }
        s.AppendLine("    }");
        s.AppendLine("}");
        return s.ToString();
    }
}
