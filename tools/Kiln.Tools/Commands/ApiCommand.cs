/*
 * Starts a Lua server, lets it register its classes, and renders them to an annotation file. Run
 * validates the argument count and target folder first, then hands over to Write, which NewCommand
 * also calls directly for a new game.
 */
using Kiln.Engine.Lua;
using Kiln.Lua;
using Kiln.Util;

namespace Kiln.Tools.Commands;

/// <summary>kiln api: writes the Lua language-server annotations of every class the scripts can reach.</summary>
public sealed class ApiCommand : IToolCommand
{
    public string Name => "api";

    public string Arguments => "<out file>";

    public string Summary => "Writes Lua language-server annotations of every registered class and member.";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 1)
        {
            throw new UsageException($"expected 1 argument, got {args.Count}.");
        }
        var outFile = args[0];
        var outFolder = Path.GetDirectoryName(Path.GetFullPath(outFile));
        // GetDirectoryName gives null only for a root path, which needs no folder check here.
        // Testing now reports a bad target before the server is started.
        if (outFolder is not null && !Directory.Exists(outFolder))
        {
            throw new DirectoryNotFoundException($"Failed to write '{outFile}': the folder '{outFolder}' does not exist.");
        }
        var classes = Write(outFile);
        output.WriteLine($"Wrote the annotations of {classes} classes into '{outFile}'.");
        return ExitCode.Ok;
    }

    /// <summary>Writes the annotations into <paramref name="outFile"/>; returns the number of classes.</summary>
    public static int Write(string outFile)
    {
        using var server = new LuaServer();
        // The unlimited classesPerTick lets the single Tick below do all the registering; a
        // smaller budget could leave RegisteredClasses incomplete when it is written out.
        server.Init(ScriptApi.Modules, null, classesPerTick: int.MaxValue);
        server.Tick();
        FileUtil.WriteAllText(outFile, LuaApiWriter.Write(server.RegisteredClasses));
        return server.RegisteredClasses.Count;
    }
}
