/*
 * Maps a command line to one of the commands it was given and returns the process exit code. Help
 * and unknown names are settled here; otherwise the command gets the remaining arguments, and its
 * exceptions become messages on the error writer.
 */
using System.Security;

namespace Kiln.Tools;

/// <summary>Selects a command by its name, runs it and turns its failures into messages and exit codes.</summary>
public sealed class CommandDispatcher(IReadOnlyList<IToolCommand> commands)
{
    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0 || args[0] is "-h" or "--help" or "help")
        {
            // A missing command is a mistake, so usage goes to the error text; requested help is
            // ordinary output.
            WriteUsage(args.Count == 0 ? error : output);
            return args.Count == 0 ? ExitCode.Usage : ExitCode.Ok;
        }
        // The match is case-sensitive, and the first command wins if two share a name.
        var command = commands.FirstOrDefault(c => c.Name == args[0]);
        if (command is null)
        {
            error.WriteLine($"kiln: unknown command '{args[0]}'.");
            WriteUsage(error);
            return ExitCode.Usage;
        }
        try
        {
            return command.Run(args.Skip(1).ToArray(), output);
        }
        catch (UsageException e)
        {
            error.WriteLine($"kiln {command.Name}: {e.Message}");
            error.WriteLine($"usage: kiln {command.Name} {command.Arguments}");
            return ExitCode.Usage;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or SecurityException or ArgumentException)
        {
            // Reached for the listed kinds of failure, which are reported without a usage line.
            // Any other exception passes through to the caller.
            error.WriteLine($"kiln {command.Name}: {e.Message}");
            return ExitCode.Failure;
        }
    }

    private void WriteUsage(TextWriter writer)
    {
        writer.WriteLine("usage: kiln <command> [arguments]");
        writer.WriteLine("commands:");
        foreach (var command in commands)
        {
            writer.WriteLine($"  {command.Name} {command.Arguments}");
            writer.WriteLine($"      {command.Summary}");
        }
    }
}
