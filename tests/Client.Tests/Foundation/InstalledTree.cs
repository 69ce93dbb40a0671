using System.Text;
using Client.Foundation;
using Engine.Resources;

namespace Client.Tests.Foundation;

/// <summary>Writes an installed tree: bundles with their manifest, single files and the version list.</summary>
internal sealed class InstalledTree(FoldersFixture folders)
{
    private readonly List<string> levels = [];
    private readonly List<KeyValuePair<string, string[]>> deps = [];

    /// <summary>Adds a bundle by its bundle name; its path follows the folder rules.</summary>
    public InstalledTree Bundle(string abName, (string Name, BundleAssetKind Kind, byte[] Data)[] assets, string[]? dependsOn = null,
        bool encrypted = false, bool md5Name = false)
    {
        var w = new BundleWriter();
        foreach (var (name, kind, data) in assets)
        {
            w.Add(name, kind, data);
        }

        deps.Add(new(abName, dependsOn ?? []));
        return File(AssetBundleManager.AbNameConvertToFilePath(abName), w.ToArray(), encrypted, md5Name);
    }

    /// <summary>Lists a bundle in the manifest and the version list without writing its file.</summary>
    public InstalledTree ListedButMissing(string abName, string[]? dependsOn = null)
    {
        deps.Add(new(abName, dependsOn ?? []));
        levels.Add(FoldersFixture.Level(AssetBundleManager.AbNameConvertToFilePath(abName)));
        return this;
    }

    /// <summary>Adds a single installed file (stored enciphered and under its digest when asked).</summary>
    public InstalledTree File(string logicalPath, byte[] content, bool encrypted = false, bool md5Name = false)
    {
        var stored = encrypted ? EncryptedFile.Encrypt(content) : content;
        var md5 = FileDigest.Md5Hex(stored);
        var entry = new LevelVersionData { name = logicalPath, md5 = md5, IsMd5Name = md5Name };
        folders.WriteInstalled(entry.RealName, stored);
        levels.Add(FoldersFixture.Level(logicalPath, encrypted, md5Name, md5));
        return this;
    }

    /// <summary>Writes the manifest bundle and the version list, and drops the cached index.</summary>
    public void Install()
    {
        var manifest = new BundleWriter();
        manifest.Add(AssetBundleManager.ManifestAssetName, BundleAssetKind.Manifest, BundleManifest.FromDirect(deps).ToUtf8Json());
        File(AssetBundleManager.ManifestPath, manifest.ToArray());
        folders.WriteInstalledList(FoldersFixture.List([.. levels]));
        HotDataContext.Instance = null;
    }

    public static (string, BundleAssetKind, byte[]) Text(string name, string text) => (name, BundleAssetKind.Text, Encoding.UTF8.GetBytes(text));
}
