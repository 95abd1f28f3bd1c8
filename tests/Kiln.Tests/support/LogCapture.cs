using Kiln.Util;

namespace Kiln.Tests.Support;

/// <summary>Collects the lines written through the utilities' log while it lives. Use it only in the "UtilLog" collection.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<string> oldError = UtilLog.ErrorWriter;
    private readonly Action<string> oldInfo = UtilLog.InfoWriter;
    private readonly List<string> errors = [];
    private readonly List<string> infos = [];

    public LogCapture()
    {
        UtilLog.ErrorWriter = line =>
        {
            lock (errors)
            {
                errors.Add(line);
            }
        };
        UtilLog.InfoWriter = line =>
        {
            lock (infos)
            {
                infos.Add(line);
            }
        };
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (errors)
            {
                return [.. errors];
            }
        }
    }

    public IReadOnlyList<string> Infos
    {
        get
        {
            lock (infos)
            {
                return [.. infos];
            }
        }
    }

    public void Dispose()
    {
        UtilLog.ErrorWriter = oldError;
        UtilLog.InfoWriter = oldInfo;
    }
}

/// <summary>Tests that capture the log run alone, so no other test writes into their capture.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UtilLogCollection
{
    public const string Name = "UtilLog";
}
