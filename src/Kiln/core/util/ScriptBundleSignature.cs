using System.Security.Cryptography;

namespace Kiln.Util;

/// <summary>
/// The detached signature of a script bundle: "data.uc.sig", ECDSA P-256 with SHA-256 over the whole file, DER
/// encoded. The game ships the public key as "data.uc.pub" (PEM) beside its packaged bundle.
/// </summary>
public static class ScriptBundleSignature
{
    public const string SignatureFileName = ScriptBundle.FileName + ".sig";
    public const string PublicKeyFileName = ScriptBundle.FileName + ".pub";

    /// <summary>Signs <paramref name="bundle"/> with a PEM private key (EC P-256).</summary>
    public static byte[] Sign(byte[] bundle, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        CheckCurve(key);
        return key.SignData(bundle, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
    }

    /// <summary>The PEM public key of a PEM private key, to ship as <see cref="PublicKeyFileName"/>.</summary>
    public static string PublicKeyOf(string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        return key.ExportSubjectPublicKeyInfoPem();
    }

    /// <summary>Whether <paramref name="signature"/> is a valid signature of <paramref name="bundle"/> by the key; a malformed key or signature is false.</summary>
    public static bool Verify(byte[] bundle, byte[] signature, string publicKeyPem)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportFromPem(publicKeyPem);
            CheckCurve(key);
            return key.VerifyData(bundle, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    private static void CheckCurve(ECDsa key)
    {
        if (key.KeySize != 256)
        {
            throw new CryptographicException($"Failed to use key 'EC {key.KeySize}': a script bundle is signed with a P-256 key.");
        }
    }
}
