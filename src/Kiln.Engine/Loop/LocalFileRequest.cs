namespace Kiln.Engine.Loop;

/// <summary>
/// A local file read whole on a load worker (<see cref="LocalFile.ReadAll"/>); done on the main thread with the
/// bytes, or with none and <see cref="error"/> set. Whatever goes wrong, the request ends.
/// </summary>
public sealed class LocalFileRequest : AsyncOperation
{
    private LocalFileRequest()
    {
    }

    /// <summary>The file's bytes once done; empty when it could not be read.</summary>
    public byte[] Data { get; private set; } = [];

    /// <summary>Why the read failed ("Failed to read '…': …."), or none.</summary>
    public string? Error { get; private set; }

    public static LocalFileRequest Read(LocalFile file, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var request = new LocalFileRequest();
        LoadWorkers.Run(() =>
        {
            byte[] bytes = [];
            string? failure = null;
            try
            {
                bytes = file.ReadAll(maxBytes);
            }
            catch (Exception e)
            {
                failure = e is IOException or UnauthorizedAccessException ? e.Message : $"Failed to read '{file.Path}': {e.GetType().Name}: {e.Message}";
            }
            finally
            {
                MainThreadQueue.Post(() => request.Finish(bytes, failure));
            }
        });
        return request;
    }

    private void Finish(byte[] bytes, string? failure)
    {
        Data = bytes;
        Error = failure;
        Complete();
    }
}
