using System.Security.Cryptography;

namespace Client.ScriptHost;

/// <summary>
/// The publisher's signature of a script assembly: ECDSA P-256 over SHA-256 of the assembly's bytes, 64 bytes (r then
/// s), served as a detached file beside the assembly. The public key is a setting (base64 of its
/// SubjectPublicKeyInfo), so a server that can change the assembly and its md5 still cannot sign it.
/// </summary>
public static class ScriptPublisher
{
    /// <summary>The signature's logical path beside the assembly's.</summary>
    public const string SignatureSuffix = ".sig";

    private const int P256CoordinateLength = 32;

    // SEQUENCE { SEQUENCE { id-ecPublicKey, prime256v1 }, BIT STRING { 0x04 (uncompressed) ... } }
    private static ReadOnlySpan<byte> P256InfoPrefix =>
    [
        0x30, 0x59, 0x30, 0x13, 0x06, 0x07, 0x2A, 0x86, 0x48, 0xCE, 0x3D, 0x02, 0x01, 0x06, 0x08, 0x2A, 0x86, 0x48, 0xCE, 0x3D,
        0x03, 0x01, 0x07, 0x03, 0x42, 0x00, 0x04,
    ];

    public const string UnsignedWarning = "the script assembly is not checked for a publisher signature: no publisher key is configured";

    /// <summary>Null when <paramref name="signature"/> is the publisher's for exactly these bytes, else the reason in one line.</summary>
    public static string? Verify(byte[] dll, byte[]? signature, string publicKey)
    {
        ArgumentNullException.ThrowIfNull(dll);
        ArgumentNullException.ThrowIfNull(publicKey);
        using var key = ImportKey(publicKey, out var keyError);
        if (key == null)
        {
            return keyError;
        }

        if (signature == null || signature.Length == 0)
        {
            return "the script assembly is refused: it comes without its publisher signature (" + SignatureSuffix + " beside it)";
        }

        return key.VerifyData(dll, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
            ? null
            : "the script assembly is refused: its publisher signature does not match its bytes or the configured key";
    }

    /// <summary>Signs the assembly's bytes (the content build does this with the checkout's key).</summary>
    public static byte[] Sign(byte[] dll, ECDsa privateKey)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        return privateKey.SignData(dll, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>The setting's form of a key: base64 of its SubjectPublicKeyInfo.</summary>
    public static string PublicKeyText(ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    // The one form a P-256 key's SubjectPublicKeyInfo takes (id-ecPublicKey, prime256v1, an uncompressed point), read
    // by hand: the general reader costs more on a cold start than the whole verification.
    private static ECDsa? ImportKey(string publicKey, out string? error)
    {
        byte[] info;
        try
        {
            info = Convert.FromBase64String(publicKey.Trim());
        }
        catch (FormatException e)
        {
            error = "the configured publisher key cannot be read (" + e.Message + "); the script is not loaded";
            return null;
        }

        if (info.Length != P256InfoPrefix.Length + (2 * P256CoordinateLength) || !info.AsSpan().StartsWith(P256InfoPrefix))
        {
            error = "the configured publisher key is not an ECDSA P-256 key; the script is not loaded";
            return null;
        }

        try
        {
            var point = new ECPoint
            {
                X = info.AsSpan(P256InfoPrefix.Length, P256CoordinateLength).ToArray(),
                Y = info.AsSpan(P256InfoPrefix.Length + P256CoordinateLength, P256CoordinateLength).ToArray(),
            };
            error = null;
            return ECDsa.Create(new ECParameters { Curve = ECCurve.NamedCurves.nistP256, Q = point });
        }
        catch (CryptographicException e)
        {
            // A point that is not on the curve.
            error = "the configured publisher key cannot be read (" + e.Message + "); the script is not loaded";
            return null;
        }
    }
}
