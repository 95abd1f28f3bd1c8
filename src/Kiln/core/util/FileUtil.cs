using System.Security.Cryptography;
using System.Text;
using Kiln.Engine.Loop;

namespace Kiln.Util;

/// <summary>
/// File access for the framework, unconfined. File names are full paths; text is UTF-8. Scripts reach these
/// operations through <see cref="ScriptFileUtil"/>, which keeps them inside the game's folders.
/// </summary>
public static class FileUtil
{
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="fullName"/>, creating its folder when needed.
    /// An input/output failure is logged and gives false; the old file then stays as it was.
    /// </summary>
    public static bool Create(string fullName, byte[] bytes)
    {
        var slash = fullName.LastIndexOf('/');
        if (slash < 0)
        {
            throw new ArgumentException($"Failed to create '{fullName}': the name has no folder part.", nameof(fullName));
        }
        try
        {
            if (slash > 0)
            {
                CreateDir(fullName[..slash]);
            }
            AtomicFile.Write(fullName, bytes);
            return true;
        }
        catch (IOException e)
        {
            UtilLog.Error("文件写入失败 fullname:" + fullName + " error:" + e.Message);
            return false;
        }
    }

    public static bool CreateText(string fullName, string text) => Create(fullName, Utf8NoMark.GetBytes(text));

    /// <summary>The whole file; a pipe, a device or a folder is refused without a blocking open.</summary>
    public static byte[] ReadAllBytes(string fullName) => new LocalFile(fullName).ReadAll(Array.MaxLength);

    /// <summary>Plain UTF-8 decoding: a leading byte-order mark stays as U+FEFF.</summary>
    public static string ReadAllText(string fullName) => Utf8NoMark.GetString(ReadAllBytes(fullName));

    /// <summary>Replaces the file's contents; the folder must exist and failures go to the caller.</summary>
    public static void WriteAllBytes(string fullName, byte[] bytes) => AtomicFile.Write(fullName, bytes);

    public static void WriteAllText(string fullName, string text) => WriteAllBytes(fullName, Utf8NoMark.GetBytes(text));

    public static bool Exists(string fullName) => File.Exists(fullName);

    /// <summary>The MD5 digest of the file as 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5HashCode(string fullName)
    {
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(ReadAllBytes(fullName)));
        }
        catch (IOException e)
        {
            throw new IOException("获取md5 hash码失败: fullName=" + fullName + " error:" + e.Message, e);
        }
    }

    /// <summary>The file's length; a file of 2 GiB or more does not fit and is an error.</summary>
    public static int GetSize(string file)
    {
        var length = new FileInfo(file).Length;
        if (length > int.MaxValue)
        {
            throw new IOException($"Failed to get the size of '{file}': {length} bytes do not fit a 32-bit size.");
        }
        return (int)length;
    }

    /// <summary>Decodes text by its byte-order mark (UTF-8, UTF-16, UTF-32); without one, as UTF-8.</summary>
    public static string ToUTF8Text(byte[] bytes) => TextDecoding.DecodeByMark(bytes);

    public static void DeleteDir(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    public static void DeleteFile(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    public static void CreateDir(string path)
    {
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    /// <summary>
    /// Copies a file, creating the target's folder; an existing target is an error. The target appears whole or
    /// not at all.
    /// </summary>
    public static void CopyFile(string srcFile, string tarFile)
    {
        var folder = Path.GetDirectoryName(tarFile);
        if (!string.IsNullOrEmpty(folder))
        {
            CreateDir(folder);
        }
        if (File.Exists(tarFile))
        {
            throw new IOException($"Failed to copy '{srcFile}': the target '{tarFile}' exists already.");
        }
        var bytes = ReadAllBytes(srcFile);
        AtomicFile.Write(tarFile, stream => stream.Write(bytes), overwrite: false);
    }
}
