/*
 * Checks how HotWWW turns a path into an address and how it delivers the content, deciphered where
 * the version list says so. NewURl remembers its results in static dictionaries that outlive a
 * test, so they are dropped in the constructor and whenever a test needs a fresh answer. Fetch
 * drives a request to its end by stepping the engine.
 */
using System.Security.Cryptography;
using Client.Foundation;
using Engine.Resources;

namespace Client.Tests.Foundation;

public sealed class HotWWWTests : IDisposable
{
    private const string Digest = "aaaabbbbccccddddeeeeffff00001111";
    private readonly EngineFixture engine = new();

    public HotWWWTests()
    {
        engine.Folders.WriteInstalledList(FoldersFixture.List(
            FoldersFixture.Level("DLL/HotFix_Project.dll"),
            FoldersFixture.Level("Assetbundles/Resources/x_0.ab", md5Name: true, md5: Digest)));
        HotWWW.DropAddressCaches();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ListedPathsResolveIntoTheInstalledFolderOrTheBuiltInCopy()
    {
        HotDataContext.IsHotUpdate = true;
        Assert.Equal(HotDataContext.wwwPersistentReadPath + "/DLL/HotFix_Project.dll", HotWWW.NewURl("/DLL/HotFix_Project.dll"));
        // Backslashes become slashes before the lookup, and because the entry is flagged, the
        // digest takes the place of x_0.ab.
        Assert.Equal(HotDataContext.wwwPersistentReadPath + "/Assetbundles/Resources/" + Digest, HotWWW.NewURl("Assetbundles\\Resources\\x_0.ab"));

        // The address found with updates on is remembered, so without this the next call could
        // return it again instead of the built-in one.
        HotWWW.DropAddressCaches();
        HotDataContext.IsHotUpdate = false;
        Assert.Equal(HotDataContext.streamingReadPath + "/DLL/HotFix_Project.dll", HotWWW.NewURl("DLL/HotFix_Project.dll"));
    }

    [Fact]
    public void UnlistedPathsAsGivenWithUpdatesOnAndUnderTheBuiltInCopyWithUpdatesOff()
    {
        HotDataContext.IsHotUpdate = true;
        Assert.Equal("Fix/notes.txt", HotWWW.NewURl("/Fix/notes.txt"));
        // An unlisted path resolved with updates on is not remembered, so the switch can be turned
        // off below without dropping the caches.
        Assert.False(HotWWW.dicUrlOrNewUrl.ContainsKey("/Fix/notes.txt"));

        HotDataContext.IsHotUpdate = false;
        Assert.Equal(HotDataContext.streamingReadPath + "/Fix/notes.txt", HotWWW.NewURl("/Fix/notes.txt"));
        Assert.True(HotWWW.dicUrlOrNewUrl.ContainsKey("/Fix/notes.txt"));
        Assert.Equal("http://127.0.0.1:1/x", HotWWW.NewURl("http://127.0.0.1:1/x"));
        // A full web address is returned unchanged, yet it is remembered like a resolved one.
        Assert.True(HotWWW.dicUrlOrNewUrl.ContainsKey("http://127.0.0.1:1/x"));

        // Unlisted relative paths may not climb out of the built-in copy.
        Assert.Equal("../../secret", HotWWW.NewURl("../../secret"));
        Assert.False(HotWWW.dicUrlOrNewUrl.ContainsKey("../../secret"));
    }

    [Fact]
    public void ReplacingTheIndexDropsTheRememberedResolutions()
    {
        HotDataContext.IsHotUpdate = true;
        // This fills the caches with an address that ends in the plain file name. If clearing
        // Instance left them in place, the last check would get that old address and not the one
        // with the digest.
        HotWWW.NewURl("DLL/HotFix_Project.dll");
        Assert.NotEmpty(HotWWW.dicUrlOrVersionData);
        engine.Folders.WriteInstalledList(FoldersFixture.List(FoldersFixture.Level("DLL/HotFix_Project.dll", md5Name: true, md5: Digest)));
        HotDataContext.Instance = null;
        Assert.Empty(HotWWW.dicUrlOrNewUrl);
        Assert.Empty(HotWWW.dicUrlOrVersionData);
        Assert.EndsWith("/DLL/" + Digest, HotWWW.NewURl("DLL/HotFix_Project.dll"), StringComparison.Ordinal);
    }

    [Fact]
    public void FlaggedFilesAreDecipheredInEveryForm()
    {
        var bundle = new BundleWriter();
        bundle.Add("a", BundleAssetKind.Text, "in bundle"u8.ToArray());
        engine.Tree
            .File("Fix/secret.txt", "secret text"u8.ToArray(), encrypted: true, md5Name: true)
            .File("Fix/plain.txt", "plain text"u8.ToArray())
            .File("Assetbundles/Ohters/b.ab", bundle.ToArray(), encrypted: true)
            .File("Fix/broken.txt", "x"u8.ToArray())
            .Install();
        // Flag a plain file as enciphered: reading it must fail with the cipher's error.
        var list = File.ReadAllText(Path.Combine(engine.Folders.Installed, "LevelVersion.xml"));
        // The list is cut at the entry's name so that the replacement hits the flag of broken.txt
        // and not that of plain.txt, which comes earlier.
        var at = list.IndexOf("Fix/broken.txt", StringComparison.Ordinal);
        engine.Folders.WriteInstalledList(list[..at] + list[at..].ReplaceFirst("IsUseEncryption=\"False\"", "IsUseEncryption=\"True\""));
        // Install already cleared the index, but the list has been rewritten since, so it is
        // cleared again to have the changed flag read.
        HotDataContext.Instance = null;
        HotDataContext.IsHotUpdate = true;

        using var secret = Fetch("Fix/secret.txt");
        Assert.Equal("secret text", secret.text);
        Assert.Equal("secret text"u8.ToArray(), secret.bytes);
        using var plain = Fetch("Fix/plain.txt");
        Assert.Equal("plain text", plain.text);
        using var b = Fetch("Assetbundles/Ohters/b.ab");
        Assert.Equal("in bundle", b.assetBundle!.LoadAsset<TextAsset>("a")!.Text);
        b.assetBundle.Unload(true);
        using var broken = Fetch("Fix/broken.txt");
        // The request itself ends normally; the cipher's error appears only when the bytes are
        // read.
        Assert.ThrowsAny<CryptographicException>(() => broken.bytes);
        using var missing = Fetch("Fix/unlisted.txt");
        // A failed request is reported through error with null bytes, not by an exception.
        Assert.False(string.IsNullOrEmpty(missing.error));
        Assert.Null(missing.bytes);
    }

    /// <summary>
    /// Steps the engine until the request is done and leaves disposing to the caller. The checks
    /// also run for failed requests, so those too must end with progress 1 and no more waiting.
    /// </summary>
    private HotWWW Fetch(string path)
    {
        var www = new HotWWW(path);
        engine.StepUntil(() => www.isDone);
        Assert.False(www.keepWaiting);
        Assert.Equal(1f, www.progress);
        return www;
    }
}
