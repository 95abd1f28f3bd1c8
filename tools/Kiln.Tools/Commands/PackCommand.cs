using Kiln.Util;

namespace Kiln.Tools.Commands;

/// <summary>kiln pack: writes the script bundle of a folder of "*.lua" files.</summary>
public sealed class PackCommand : IToolCommand
{
    public string Name => "pack";

    public string Arguments => "<scripts folder> <out file>";

    public string Summary => "Packs every *.lua file under the folder into a script bundle (data.uc).";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 2)
        {
            throw new UsageException($"expected 2 arguments, got {args.Count}.");
        }
        var (folder, outFile) = (args[0], args[1]);
        var bundle = ScriptBundle.Encode(folder);
        var outFolder = Path.GetDirectoryName(Path.GetFullPath(outFile));
        if (outFolder is not null && !Directory.Exists(outFolder))
        {
            throw new DirectoryNotFoundException($"Failed to write '{outFile}': the folder '{outFolder}' does not exist.");
        }
        FileUtil.WriteAllBytes(outFile, bundle);
        output.WriteLine($"Packed '{folder}' into '{outFile}' ({bundle.Length} bytes).");
        return ExitCode.Ok;
    }
}
