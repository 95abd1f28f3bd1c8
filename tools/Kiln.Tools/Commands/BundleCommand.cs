/*
 * Hands a source folder and an output folder to BundleBuilder, which does the whole build and
 * writes its progress to the same output, then prints how many bundles were built and how many
 * were up to date. Failures leave as exceptions.
 */
namespace Kiln.Tools.Commands;

/// <summary>kiln bundle: builds the bundles of a source tree and their manifest.</summary>
public sealed class BundleCommand : IToolCommand
{
    public string Name => "bundle";

    public string Arguments => "<source folder> <out folder>";

    public string Summary => "Builds every *.ubos source folder into a bundle, and manifest.ubos; rebuilds only what changed.";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 2)
        {
            throw new UsageException($"expected 2 arguments, got {args.Count}.");
        }
        var (built, upToDate) = new BundleBuilder(args[0], args[1], output).Build();
        output.WriteLine($"Bundles of '{args[0]}' in '{args[1]}': {built} built, {upToDate} up to date.");
        return ExitCode.Ok;
    }
}
