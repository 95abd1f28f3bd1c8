using Kiln.Engine.Lua;
using Kiln.Util;

namespace GameCore;

/// <summary>
/// Reads and decodes the packaged script bundle on a worker thread from the start of the process, and compiles its
/// files there, while the window, the world and the managers start. The device boot still reads the bundle it
/// chose: when those bytes are the ones read ahead and the prefetch has finished decoding, it takes the decoded
/// files and their bytecode instead of doing the work again; otherwise the prefetch goes unused. Nothing waits on it.
/// </summary>
public static class ScriptBundlePrefetch
{
    private sealed record Ahead(byte[] Bytes, OrderedDictionary<string, byte[]> Files, LuaPrecompiler Compiled);

    private static readonly object Gate = new();
    private static int generation;
    private static int finished;
    private static Ahead? ready;
    private static LuaPrecompiler? taken;

    /// <summary>Starts reading <paramref name="file"/>; a file that is missing, too large or undecodable leaves nothing to take.</summary>
    public static void Start(string file, int workers)
    {
        int started;
        lock (Gate)
        {
            Drop();
            started = ++generation;
        }
        ThreadPool.QueueUserWorkItem(_ =>
        {
            var ahead = Read(file, workers);
            lock (Gate)
            {
                finished = started;
                if (started == generation)
                {
                    ready = ahead;
                    return;
                }
            }
            ahead?.Compiled.Dispose();
        });
    }

    /// <summary>Whether the read the last <see cref="Start"/> began has finished.</summary>
    internal static bool HasRead
    {
        get
        {
            lock (Gate)
                return finished == generation;
        }
    }

    /// <summary>The decoded files of <paramref name="bytes"/> when they are the bytes read ahead and decoded by now; the prefetch ends either way.</summary>
    public static OrderedDictionary<string, byte[]>? TryTake(byte[] bytes)
    {
        Ahead? ahead;
        lock (Gate)
        {
            ahead = ready;
            ready = null;
            generation++;
        }
        if (ahead is null)
            return null;
        if (!ahead.Bytes.AsSpan().SequenceEqual(bytes))
        {
            ahead.Compiled.Dispose();
            return null;
        }
        lock (Gate)
            taken = ahead.Compiled;
        return ahead.Files;
    }

    /// <summary>The bytecode compiled for the files <see cref="TryTake"/> handed out, once; null when none were.</summary>
    public static LuaPrecompiler? TakeCompiled()
    {
        lock (Gate)
        {
            var compiled = taken;
            taken = null;
            return compiled;
        }
    }

    private static void Drop()
    {
        ready?.Compiled.Dispose();
        ready = null;
        taken?.Dispose();
        taken = null;
    }

    private static Ahead? Read(string file, int workers)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > ScriptBundle.MaxArchiveSize)
                return null;
            var bytes = File.ReadAllBytes(file);
            var files = ScriptBundle.Decode(bytes);
            return new Ahead(bytes, files, LuaPrecompiler.Start([.. files], workers));
        }
        catch (Exception)
        {
            // Whatever fails here, the boot reads the bundle again and reports what is wrong with it.
            return null;
        }
    }
}
