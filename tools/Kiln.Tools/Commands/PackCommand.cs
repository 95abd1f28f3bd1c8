/*
 * Encodes a folder of scripts into one bundle file and, when a key is given, writes a signature
 * over the same bytes next to it. Run sorts the arguments, encodes, checks the output folder,
 * signs, and only then writes, so a failure in any earlier step leaves no new file behind.
 */
using Kiln.Util;

namespace Kiln.Tools.Commands;

/// <summary>kiln pack: writes the script bundle of a folder of "*.lua" files, and with --sign its signature beside it.</summary>
public sealed class PackCommand : IToolCommand
{
    public string Name => "pack";

    public string Arguments => "<scripts folder> <out file> [--sign <private key PEM file>]";

    public string Summary => "Packs every *.lua file under the folder into a script bundle (data.uc); --sign also writes data.uc.sig.";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        string? keyFile = null;
        var positional = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--sign")
            {
                // The increment consumes the key path so that it is not counted as positional. In
                // "scripts data.uc --sign key.pem" two positional arguments remain; the option may
                // stand anywhere, and the last one wins if repeated.
                keyFile = i + 1 < args.Count ? args[++i] : throw new UsageException("--sign needs a private key file.");
                continue;
            }
            positional.Add(args[i]);
        }
        if (positional.Count != 2)
        {
            throw new UsageException($"expected 2 arguments, got {positional.Count}.");
        }
        var (folder, outFile) = (positional[0], positional[1]);
        var bundle = ScriptBundle.Encode(folder);
        var outFolder = Path.GetDirectoryName(Path.GetFullPath(outFile));
        if (outFolder is not null && !Directory.Exists(outFolder))
        {
            throw new DirectoryNotFoundException($"Failed to write '{outFile}': the folder '{outFolder}' does not exist.");
        }
        // Signing comes before the first write, so an unusable key does not leave a fresh bundle
        // beside an old or absent signature.
        var signature = keyFile is null ? null : Sign(bundle, keyFile);
        FileUtil.WriteAllBytes(outFile, bundle);
        output.WriteLine($"Packed '{folder}' into '{outFile}' ({bundle.Length} bytes).");
        if (signature is not null)
        {
            var signatureFile = outFile + ".sig";
            FileUtil.WriteAllBytes(signatureFile, signature);
            output.WriteLine($"Signed it into '{signatureFile}'.");
        }
        return ExitCode.Ok;
    }

    /// <summary>
    /// Reports a key that cannot be parsed or used as InvalidDataException with the key file's
    /// name. Failures to read the file itself pass through unchanged, since the filter covers only
    /// the two listed exception types.
    /// </summary>
    private static byte[] Sign(byte[] bundle, string keyFile)
    {
        try
        {
            return ScriptBundleSignature.Sign(bundle, File.ReadAllText(keyFile));
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            throw new InvalidDataException($"Failed to sign with '{keyFile}': {e.Message}", e);
        }
    }
}
