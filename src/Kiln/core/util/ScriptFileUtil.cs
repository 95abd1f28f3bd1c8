/*
 * Wraps file operations for Lua scripts in two steps: a folder check, then the call itself with
 * its exceptions reworded. Read and Write differ in the access they ask ScriptFolders.Check for,
 * and both hand the body to Run, which translates exceptions. Operation names are verb phrases
 * that complete the error text, as in "Failed to get the size of 'x': no such file." ToUTF8Text
 * takes no path and so goes around both steps.
 */
using Kiln.Engine.Lua;

namespace Kiln.Util;

/// <summary>
/// <see cref="FileUtil"/> as scripts reach it: each operation first checks its paths against the game's folders
/// (<see cref="ScriptFolders"/>), and every failure reaches the script as "Failed to {operation} '{path}': {reason}.".
/// </summary>
[LuaClass("Kiln.Util.FileUtil")]
public static class ScriptFileUtil
{
    /// <summary>
    /// Given runs inside the lambda, so the path is checked before the bytes are. FileUtil.Create
    /// turns an IOException into false; other kinds reach Run.
    /// </summary>
    public static bool Create(string fullName, byte[] bytes) => Write("create", fullName, () => FileUtil.Create(fullName, Given(bytes, "create", fullName)));

    public static bool CreateText(string fullName, string text) => Write("create", fullName, () => FileUtil.CreateText(fullName, Given(text, "create", fullName)));

    public static byte[] ReadAllBytes(string fullName) => Read("read", fullName, () => FileUtil.ReadAllBytes(fullName));

    public static string ReadAllText(string fullName) => Read("read", fullName, () => FileUtil.ReadAllText(fullName));

    public static void WriteAllBytes(string fullName, byte[] bytes) => Write("write", fullName, () => FileUtil.WriteAllBytes(fullName, Given(bytes, "write", fullName)));

    public static void WriteAllText(string fullName, string text) => Write("write", fullName, () => FileUtil.WriteAllText(fullName, Given(text, "write", fullName)));

    public static bool Exists(string fullName) => Read("find", fullName, () => FileUtil.Exists(fullName));

    public static string GetMD5HashCode(string fullName) => Read("hash", fullName, () => FileUtil.GetMD5HashCode(fullName));

    public static int GetSize(string file) => Read("get the size of", file, () => FileUtil.GetSize(file));

    public static string ToUTF8Text(byte[] bytes) => FileUtil.ToUTF8Text(Given(bytes, "decode", "bytes"));

    public static void DeleteDir(string path) => Write("delete", path, () => FileUtil.DeleteDir(path));

    public static void DeleteFile(string path) => Write("delete", path, () => FileUtil.DeleteFile(path));

    public static void CreateDir(string path) => Write("create", path, () => FileUtil.CreateDir(path));

    public static void CopyFile(string srcFile, string tarFile)
    {
        // The source needs read access and the target write access; both are checked before
        // anything is copied.
        ScriptFolders.Check("copy", srcFile, write: false);
        Write("copy", tarFile, () => FileUtil.CopyFile(srcFile, tarFile));
    }

    private static T Read<T>(string operation, string path, Func<T> body)
    {
        // Outside Run, so an exception from the check reaches the caller unchanged.
        ScriptFolders.Check(operation, path, write: false);
        return Run(operation, path, body);
    }

    private static T Write<T>(string operation, string path, Func<T> body)
    {
        ScriptFolders.Check(operation, path, write: true);
        return Run(operation, path, body);
    }

    /// <summary>
    /// Adapts a body without a result to the generic overload; the true is discarded.
    /// </summary>
    private static void Write(string operation, string path, Action body) => Write(operation, path, () =>
    {
        body();
        return true;
    });

    private static T Given<T>(T? value, string operation, string path)
        where T : class => value ?? throw new ArgumentException($"Failed to {operation} '{path}': no {(typeof(T) == typeof(string) ? "text" : "bytes")} given.");

    // Our own messages go to the script as they are; the runtime's own texts are put in our form.
    private static T Run<T>(string operation, string path, Func<T> body)
    {
        try
        {
            return body();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Wrapping these again would double the prefix; the bare throw keeps the exception's
            // type and stack trace.
            if (e.Message.StartsWith("Failed to ", StringComparison.Ordinal) || e.Message.StartsWith("获取md5", StringComparison.Ordinal))
            {
                throw;
            }
            throw new IOException($"Failed to {operation} '{path}': {Reason(e)}.", e);
        }
    }

    /// <summary>
    /// The IOException subclasses must stand before the fallback. Run adds the closing period, so
    /// the fallback trims its own: "Disk full." is passed on as "Disk full".
    /// </summary>
    private static string Reason(Exception e) => e switch
    {
        FileNotFoundException => "no such file",
        DirectoryNotFoundException => "no such folder",
        UnauthorizedAccessException => "access denied",
        PathTooLongException => "the name is too long",
        _ => e.Message.TrimEnd('.', ' '),
    };
}
