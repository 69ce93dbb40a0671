/*
 * Builds the folders an update test reads from: what the server offers and what the client ships
 * with. Tests collect entries with Offer and Ship, may swap packed bytes with PackInstead, and
 * then call Write, which turns the collected lists into files, version lists and the package.
 * Nothing reaches the disk before Write, so later additions need another call. Entries take size
 * and md5 from the given bytes, so lists and files agree unless a test alters them afterwards.
 */
using System.Text;
using Client.Foundation;
using Client.Launch;

namespace Client.Tests.Launch;

/// <summary>
/// A generated update site: the served tree (offered list, files by stored name, the full package) and the built-in
/// files folder with its own list. Content comes from a seeded generator.
/// </summary>
internal sealed class UpdateSite
{
    /// <summary>
    /// One generator serves every Bytes call, so content depends on the seed and on the order and
    /// lengths of the calls. Adding a call early in a test changes all the bytes after it.
    /// </summary>
    private readonly Random random;
    private readonly List<(LevelVersionData Entry, byte[] Bytes)> offered = [];
    private readonly List<(LevelVersionData Entry, byte[] Bytes)> builtIn = [];
    /// <summary>
    /// Holds the same entry objects as the offered list, so a change to one shows in both lists.
    /// </summary>
    private readonly List<(LevelVersionData Entry, byte[] Bytes)> packaged = [];

    public UpdateSite(string root, int seed = 1)
    {
        random = new Random(seed);
        // The two roots are set first because ServedRes and BuiltInFolder are computed from them.
        // Write relies on both folders being there.
        Served = Path.Combine(root, "served");
        Streaming = Path.Combine(root, "streaming");
        Directory.CreateDirectory(ServedRes);
        Directory.CreateDirectory(BuiltInFolder);
    }

    public string Served { get; }

    public string ServedRes => Path.Combine(Served, "androidRes");

    public string Streaming { get; }

    public string BuiltInFolder => Path.Combine(Streaming, "HotUpdate");

    public string Version { get; set; } = "1.0.1";

    /// <summary>The offered entries by name, with their bytes.</summary>
    public Dictionary<string, byte[]> OfferedBytes { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<(LevelVersionData Entry, byte[] Bytes)> Offered => offered;

    public byte[] Bytes(int length)
    {
        var b = new byte[length];
        random.NextBytes(b);
        return b;
    }

    public static LevelVersionData Entry(string name, byte[] bytes, bool md5Name = false) => new()
    {
        name = name,
        size = Math.Max(1, bytes.Length / 1024),
        md5 = Md5(bytes),
        IsMd5Name = md5Name,
        version = "1",
    };

    public static string Md5(byte[] bytes) => FileDigest.Md5Hex(bytes);

    public LevelVersionData Offer(string name, byte[] bytes, bool md5Name = false, bool inPackage = false)
    {
        var e = Entry(name, bytes, md5Name);
        offered.Add((e, bytes));
        // Names should be offered once: a second offer would add another entry to the list but
        // only replace the bytes here, and the counts in UpdateWorld.AssertUpToDate would no
        // longer match.
        OfferedBytes[name] = bytes;
        if (inPackage)
        {
            packaged.Add((e, bytes));
        }

        return e;
    }

    /// <summary>Packs other bytes than the offered ones under an offered name (a package at odds with its list).</summary>
    public void PackInstead(string name, byte[] bytes)
    {
        // The entry keeps the md5 of the offered bytes, so the package's own list contradicts its
        // content. The name must have been offered with inPackage; otherwise the index is -1 and
        // the next line throws.
        var k = packaged.FindIndex(p => p.Entry.name == name);
        packaged[k] = (packaged[k].Entry, bytes);
    }

    public void Ship(string name, byte[] bytes, bool md5Name = false) => builtIn.Add((Entry(name, bytes, md5Name), bytes));

    /// <summary>Writes everything; returns the package's bytes (empty when nothing is packaged).</summary>
    public byte[] Write(bool servePackage = true)
    {
        byte[] package = [];
        if (packaged.Count > 0)
        {
            var list = new StringBuilder();
            LevelVersion.AddLevelVersion(list, new LevelVersionData { name = LevelVersion.AppVersionName, version = Version });
            // The first place is held for the list, which must lead the package but is complete
            // only once the loop has visited every entry.
            var records = new List<KeyValuePair<string, byte[]>> { default };
            foreach (var (e, b) in packaged)
            {
                LevelVersion.AddLevelVersion(list, e);
                records.Add(new(e.name, b));
            }

            records[0] = new("list", Encoding.UTF8.GetBytes(list + LevelVersion.ListEnd));
            using var ms = new MemoryStream();
            Zip7Tool.WritePackage(ms, records, preset: 1);
            package = ms.ToArray();
            // When the package is not served it is still built and returned, and the offered list
            // still names its size and md5, so a client sees a package that cannot be fetched.
            if (servePackage)
            {
                File.WriteAllBytes(Path.Combine(ServedRes, "appversion"), package);
            }
        }

        var app = new LevelVersionData { name = LevelVersion.AppVersionName, version = Version };
        // Comes after the package is built, because the head carries its size and md5.
        File.WriteAllText(Path.Combine(ServedRes, "LevelVersion.xml"), ListXml(app, offered, package));
        foreach (var (e, b) in offered)
        {
            Put(ServedRes, e.RealName, b);
        }

        // The built-in version is fixed at 1.0.0, below the default Version of 1.0.1, so the offer
        // counts as newer. No package bytes are passed, so this head has neither size nor md5.
        File.WriteAllText(Path.Combine(BuiltInFolder, "LevelVersion.xml"), ListXml(new LevelVersionData { name = LevelVersion.AppVersionName, version = "1.0.0" }, builtIn, []));
        foreach (var (e, b) in builtIn)
        {
            Put(BuiltInFolder, e.RealName, b);
        }

        return package;
    }

    private static string ListXml(LevelVersionData app, List<(LevelVersionData Entry, byte[] Bytes)> entries, byte[] package)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<levelversion>\n");
        // The head is written by hand because AddLevelVersion leaves size and md5 out of the
        // appversion entry, and the client needs both for the package.
        sb.Append("<appversion name=\"appversion\"");
        if (package.Length > 0)
        {
            sb.Append(" sizeKB=\"").Append(Math.Max(1, package.Length / 1024)).Append("\" md5=\"").Append(Md5(package)).Append('"');
        }

        sb.Append('>').Append(app.version).Append("</appversion>\n");
        foreach (var (e, _) in entries)
        {
            LevelVersion.AddLevelVersion(sb, e);
        }

        return sb + LevelVersion.ListEnd;
    }

    private static void Put(string root, string relative, byte[] bytes)
    {
        // Path.Combine drops the root when the second part begins with a slash, so "/DLL/x.dll"
        // would be written outside the site without the trim.
        var path = Path.Combine(root, relative.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
