using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Storage;

namespace Client.ScriptHost;

/// <summary>
/// The script image as the host last rewrote it, kept in a folder of the install so that later starts of the same
/// script version load it without checking, rewriting and writing it back again. An entry is keyed by the SHA-256
/// of the downloaded image and the builds of the host and of this start-up code (which pin the handlers, the policy
/// and the image library), so a new script, a new client or a new policy rebuilds it. Only images that passed the API policy and loaded are kept. An entry that
/// does not read back whole, or whose stored digest or key does not match, is deleted and rebuilt. The folder holds
/// one entry: keeping a new one removes every other file in it (older versions and leftover temporaries).
/// </summary>
/// <remarks>
/// The kept image skips the policy check, not the publisher signature, which the launch verifies on the downloaded
/// bytes at every start. What guards the entry is the install folder itself: whoever can write there can replace
/// the client too.
/// </remarks>
internal sealed class KeptScriptImages
{
    private const string Extension = ".image";
    private const int FormatVersion = 1;
    private static readonly byte[] Magic = "KSI1"u8.ToArray();

    private readonly string folder;
    private readonly string hostVersion;

    /// <summary>Entries in <paramref name="folder"/> for a host whose handlers live in <paramref name="host"/>.</summary>
    public KeptScriptImages(string folder, System.Reflection.Assembly host)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(host);
        this.folder = Path.GetFullPath(folder);
        hostVersion = string.Join(
            '|',
            FormatVersion.ToString(System.Globalization.CultureInfo.InvariantCulture),
            typeof(KeptScriptImages).Assembly.ManifestModule.ModuleVersionId.ToString("N"),
            host.ManifestModule.ModuleVersionId.ToString("N"));
    }

    /// <summary>The kept entry for these downloaded bytes, or none (also when the entry was damaged and is now gone).</summary>
    public KeptScriptImage? TryTake(byte[] dll)
    {
        ArgumentNullException.ThrowIfNull(dll);
        var key = KeyOf(dll);
        var path = PathOf(key);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The kept script image could not be read (" + e.Message + "); the script is rewritten again.");
            return null;
        }

        if (Decode(bytes, key) is { } kept)
        {
            return kept;
        }

        Log.Warning("The kept script image " + Path.GetFileName(path) + " is damaged; it is dropped and the script is rewritten again.");
        Discard(path);
        return null;
    }

    /// <summary>Keeps what the load of these downloaded bytes produced; a failed write only costs the next start its speed.</summary>
    public void Keep(byte[] dll, ReadOnlySpan<byte> image, int rewrittenSites, IReadOnlyList<(string FullName, string AssemblyName)> referencedTypes)
    {
        ArgumentNullException.ThrowIfNull(dll);
        ArgumentNullException.ThrowIfNull(referencedTypes);
        var key = KeyOf(dll);
        var path = PathOf(key);
        try
        {
            // Renamed into place but not flushed to disk: a crash that tears the entry leaves one whose digest fails,
            // which the next start drops, so the first start need not wait for the disk.
            SafeFile.WriteAllBytes(path, Encode(key, image, rewrittenSites, referencedTypes), flushToDisk: false);
            foreach (var other in Directory.EnumerateFiles(folder))
            {
                if (!string.Equals(other, path, StringComparison.Ordinal))
                {
                    Discard(other);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The rewritten script image could not be kept (" + e.Message + ").");
        }
    }

    private byte[] KeyOf(byte[] dll)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(dll);
        hash.AppendData(Encoding.UTF8.GetBytes(hostVersion));
        return hash.GetHashAndReset();
    }

    private string PathOf(byte[] key) => Path.Combine(folder, Convert.ToHexStringLower(key) + Extension);

    // Layout: magic, SHA-256 of the payload, then the payload: key, rewritten sites, referenced types, image.
    private static byte[] Encode(byte[] key, ReadOnlySpan<byte> image, int rewrittenSites, IReadOnlyList<(string FullName, string AssemblyName)> referencedTypes)
    {
        using var payload = new MemoryStream(image.Length + 4096);
        using (var writer = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(key);
            writer.Write(rewrittenSites);
            writer.Write(referencedTypes.Count);
            foreach (var (fullName, assemblyName) in referencedTypes)
            {
                writer.Write(fullName);
                writer.Write(assemblyName);
            }

            writer.Write(image.Length);
            writer.Write(image);
        }

        var body = payload.GetBuffer().AsSpan(0, (int)payload.Length);
        var result = new byte[Magic.Length + SHA256.HashSizeInBytes + body.Length];
        Magic.CopyTo(result, 0);
        SHA256.HashData(body, result.AsSpan(Magic.Length, SHA256.HashSizeInBytes));
        body.CopyTo(result.AsSpan(Magic.Length + SHA256.HashSizeInBytes));
        return result;
    }

    private static KeptScriptImage? Decode(byte[] bytes, byte[] key)
    {
        var start = Magic.Length + SHA256.HashSizeInBytes;
        if (bytes.Length < start || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            return null;
        }

        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes.AsSpan(start), digest);
        if (!CryptographicOperations.FixedTimeEquals(digest, bytes.AsSpan(Magic.Length, SHA256.HashSizeInBytes)))
        {
            return null;
        }

        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, start, bytes.Length - start, writable: false), Encoding.UTF8);
            if (!reader.ReadBytes(key.Length).AsSpan().SequenceEqual(key))
            {
                return null;
            }

            var sites = reader.ReadInt32();
            var count = reader.ReadInt32();
            if (count < 0 || count > bytes.Length)
            {
                return null;
            }

            var referenced = new List<(string, string)>(count);
            for (var i = 0; i < count; i++)
            {
                referenced.Add((reader.ReadString(), reader.ReadString()));
            }

            var length = reader.ReadInt32();
            var image = reader.ReadBytes(length);
            return length <= 0 || image.Length != length || reader.BaseStream.Position != reader.BaseStream.Length
                ? null
                : new KeptScriptImage(image, sites, referenced);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException)
        {
            return null;
        }
    }

    private static void Discard(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The stale script image " + Path.GetFileName(path) + " could not be removed (" + e.Message + ").");
        }
    }
}
