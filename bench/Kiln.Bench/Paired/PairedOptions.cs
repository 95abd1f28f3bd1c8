/*
 * Reads the command line of a paired run into one record. The first argument names the benchmark
 * class; after it come switches, which take the next argument as their value, and Name=Value pairs
 * for the benchmark's parameters. Numbers are parsed in the invariant culture, so 0.5 reads the
 * same under any locale.
 */
using System.Globalization;

namespace Kiln.Bench.Paired;

/// <summary>The arguments of a paired run.</summary>
internal sealed record PairedOptions(string Class, int Rounds, double WarmupSeconds, double BatchMilliseconds, int Invokes,
    IReadOnlyDictionary<string, string> Params, string[] Filter)
{
    public static PairedOptions Parse(string[] args)
    {
        if (args.Length == 0)
            throw new ArgumentException("Failed to run 'paired': give the benchmark class.");
        int rounds = 300;
        double warmup = 4, batch = 2;
        // Zero leaves the batch size to be found from the batch time; a positive count replaces
        // that search.
        int invokes = 0;
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        var filter = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--batch-ms": batch = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--filter": filter.Add(args[++i]); break;
                case "--invokes": invokes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    int equals = args[i].IndexOf('=', StringComparison.Ordinal);
                    // "Colliders=1000" splits at index 9; "=5" (index 0) and a bare word (index
                    // -1) are refused.
                    if (equals <= 0)
                        throw new ArgumentException($"Failed to read argument '{args[i]}': expected Name=Value.");
                    parameters[args[i][..equals]] = args[i][(equals + 1)..];
                    break;
            }
        }
        return new PairedOptions(args[0], rounds, warmup, batch, invokes, parameters, filter.ToArray());
    }
}
