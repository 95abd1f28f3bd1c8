namespace Kiln.Tools;

public interface IToolCommand
{
    /// <summary>The word that selects the command: kiln NAME ...</summary>
    string Name { get; }

    /// <summary>The arguments after the name, for the usage text: "&lt;scripts folder&gt; &lt;out file&gt;".</summary>
    string Arguments { get; }

    string Summary { get; }

    /// <summary>Runs the command and returns its <see cref="ExitCode"/>; a <see cref="UsageException"/> ends it with a usage error.</summary>
    int Run(IReadOnlyList<string> args, TextWriter output);
}
