namespace Kiln.Tools;

public static class ExitCode
{
    public const int Ok = 0;

    /// <summary>The input could not be read, decoded or written.</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
}
