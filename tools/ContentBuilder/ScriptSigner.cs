using System.Security.Cryptography;
using Client.ScriptHost;

namespace ContentBuilder;

/// <summary>
/// The checkout's script publisher key: made on first use (never committed), kept as a PKCS#8 file. ECDSA signatures
/// are randomised, so each one made is kept beside the key under the digest of what it signs; the same bytes then get
/// the same signature and builds stay repeatable.
/// </summary>
internal sealed class ScriptSigner : IDisposable
{
    /// <summary>The public key file beside the update tree, read by the local run to check what it serves.</summary>
    public const string PublicKeyFileName = "publisher.key";

    private readonly ECDsa key;
    private readonly string signatureFolder;

    private ScriptSigner(ECDsa key, string signatureFolder)
    {
        this.key = key;
        this.signatureFolder = signatureFolder;
        PublicKeyText = ScriptPublisher.PublicKeyText(key);
    }

    public string PublicKeyText { get; }

    /// <summary>Reads the key at <paramref name="path"/>, or makes it there; two builds making it at once agree on one.</summary>
    public static ScriptSigner LoadOrCreate(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        if (!File.Exists(full))
        {
            using var made = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var temporary = full + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
            File.WriteAllText(temporary, made.ExportPkcs8PrivateKeyPem());
            try
            {
                File.Move(temporary, full, overwrite: false);
            }
            catch (IOException) when (File.Exists(full))
            {
                File.Delete(temporary);
            }
        }

        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(full));
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new ContentException($"{full}: not a readable publisher key ({e.Message}); delete it to make a new one");
        }

        return new ScriptSigner(key, Path.Combine(folder, "signatures"));
    }

    /// <summary>The detached signature of <paramref name="dll"/>.</summary>
    public byte[] Sign(byte[] dll)
    {
        var digest = Convert.ToHexStringLower(SHA256.HashData([.. System.Text.Encoding.UTF8.GetBytes(PublicKeyText), .. dll]));
        var kept = Path.Combine(signatureFolder, digest + ScriptPublisher.SignatureSuffix);
        if (File.Exists(kept))
        {
            var known = File.ReadAllBytes(kept);
            if (ScriptPublisher.Verify(dll, known, PublicKeyText) == null)
            {
                return known;
            }
        }

        var signature = ScriptPublisher.Sign(dll, key);
        Directory.CreateDirectory(signatureFolder);
        var temporary = kept + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        File.WriteAllBytes(temporary, signature);
        File.Move(temporary, kept, overwrite: true);
        return File.ReadAllBytes(kept);
    }

    public void Dispose() => key.Dispose();
}
