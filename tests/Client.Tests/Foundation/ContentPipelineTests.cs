extern alias tool;

using System.Xml;
using Client.Foundation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Builder = tool::ContentBuilder.Builder;

namespace Client.Tests.Foundation;

/// <summary>The content build's installed tree, installed and read back through the loaders.</summary>
public sealed class ContentPipelineTests : IDisposable
{
    private readonly EngineFixture engine = new();
    private readonly string updateTree;

    public ContentPipelineTests()
    {
        updateTree = Path.Combine(engine.Folders.Root, "UpdateTree");
        new Builder(FindContent(), engine.Folders.Streaming, updateTree).Build(force: true);
        CopyTree(updateTree, engine.Folders.Installed);
        HotDataContext.Instance = null;
        HotDataContext.IsHotUpdate = true;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void VersionListHoldsSizesDigestsOfStoredBytesAndFlags()
    {
        var doc = new XmlDocument();
        doc.Load(Path.Combine(updateTree, "LevelVersion.xml"));
        Assert.Equal("1.0.0.1", doc.SelectSingleNode("/levelversion/appversion")!.InnerText);
        var index = HotDataContext.Instance.LevelVersionDic;
        Assert.True(index.Count >= 5);
        foreach (var entry in index.Values)
        {
            var stored = Path.Combine(updateTree, entry.RealName);
            var bytes = File.ReadAllBytes(stored);
            Assert.Equal(FileDigest.Md5Hex(bytes), entry.md5);
            Assert.Equal((bytes.Length + 1023) / 1024, entry.size);
            Assert.Matches("^[0-9a-f]{32}$", entry.md5);
        }

        Assert.True(index["Fix/Notes.txt"].IsUseEncryption);
        Assert.True(index["Fix/Notes.txt"].IsMd5Name);
        Assert.True(index["Assetbundles/Resources/assets.resources.hotupdate.launch.sound_0.ab"].IsUseEncryption);

        // The package's copy in the built-in folder is the same tree.
        Assert.Equal(File.ReadAllBytes(Path.Combine(updateTree, "LevelVersion.xml")),
            File.ReadAllBytes(Path.Combine(engine.Folders.BuiltIn, "LevelVersion.xml")));
    }

    [Fact]
    public void InstalledBundlesServeThePictureTheSoundAndTheTemplates()
    {
        var picture = HotResources.Load<Sprite>("Launch/Picture")!;
        Assert.Equal(96, picture.Texture.Width);
        Assert.NotNull(ResourceBundle.Loaded.SingleOrDefault(b => b.Source.EndsWith(
            HotDataContext.Instance.LevelVersionDic["Assetbundles/Resources/assets.resources.hotupdate.launch.picture_0.ab"].md5, StringComparison.Ordinal)));
        var sound = HotResources.Load<AudioClip>("Launch/Sound")!;
        Assert.True(sound.Frames > 1000);

        // The template names its sprite by path; the manifest made the sprite's bundle a dependency.
        var screen = GameUIManager.Instance.SpawnUI(UI_id.MainControl)!;
        var renderer = screen.GetComponent<SpriteRenderer>()!;
        Assert.Equal(64, renderer.Sprite!.Texture.Width);
        Assert.True(AssetBundleManager.Instance.IsCached("Assetbundles/Resources/assets.resources.hotupdate.ui.panel_0.ab"));
        Assert.Equal(5, screen.Layer);
    }

    [Fact]
    public void SingleFilesAreFetchedWholeAndDeciphered()
    {
        var www = new HotWWW("Fix/Notes.txt");
        engine.StepUntil(() => www.isDone);
        Assert.StartsWith("Installed single file", www.text, StringComparison.Ordinal);

        HotDataContext.IsHotUpdate = false;
        HotWWW.DropAddressCaches();
        Assert.StartsWith("Installed single file", System.Text.Encoding.UTF8.GetString(HotDataContext.LoadStreamingByte("Fix/Notes.txt")!), StringComparison.Ordinal);
    }

    [Fact]
    public void BuildsAreByteForByteRepeatable()
    {
        var again = Path.Combine(engine.Folders.Root, "again");
        new Builder(FindContent(), Path.Combine(again, "BuiltIn"), Path.Combine(again, "UpdateTree")).Build(force: true);
        foreach (var file in Directory.EnumerateFiles(updateTree, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(updateTree, file);
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(again, "UpdateTree", relative)));
        }
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "hotupdate.json");
            if (File.Exists(candidate))
            {
                return Path.GetDirectoryName(candidate)!;
            }
        }

        throw new InvalidOperationException("content/ not found");
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
