/*
 * Runs the real content build into temporary folders and checks both of its outputs: the built-in
 * tree and the newer update tree. The constructor builds, copies the built-in tree to the
 * installed folder and switches hot update on, so each test starts from a freshly installed
 * client. Some tests then read version lists, digests and the package straight from disk, while
 * others load assets through HotResources, HotWWW and the libraries above them. HotDataContext is
 * static state shared with other tests, which is why the constructor sets it anew.
 */
extern alias tool;

using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using System.Xml;
using Client.Battle.Presentation;
using Client.Foundation;
using Client.Launch;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Builder = tool::ContentBuilder.Builder;

namespace Client.Tests.Foundation;

/// <summary>The content build's installed tree, installed and read back through the loaders, and the newer tree it serves.</summary>
public sealed class ContentPipelineTests : IDisposable
{
    /// <summary>
    /// The script assembly handed to the build, expected in the DLL folder beside the test
    /// binaries.
    /// </summary>
    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "DLL", "HotFix_Project.dll");

    /// <summary>
    /// Field initialisers run before the constructor body, which already needs this fixture's
    /// folders.
    /// </summary>
    private readonly EngineFixture engine = new();
    private readonly string updateTree;

    public ContentPipelineTests()
    {
        updateTree = Path.Combine(engine.Folders.Root, "UpdateTree");
        new Builder(FindContent(), engine.Folders.Streaming, updateTree, Script).Build(force: true);
        // Must follow the build, which fills the folder copied here. From then on the installed
        // tree equals the built-in one.
        CopyTree(engine.Folders.BuiltIn, engine.Folders.Installed);
        // Drops the index an earlier test may have left. The tests read Instance without assigning
        // it, so it is made again on first use, from this test's folders.
        HotDataContext.Instance = null;
        HotDataContext.IsHotUpdate = true;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void VersionListHoldsSizesDigestsOfStoredBytesAndFlags()
    {
        var doc = new XmlDocument();
        doc.Load(Path.Combine(engine.Folders.BuiltIn, "LevelVersion.xml"));
        Assert.Equal("1.0.0.1", doc.SelectSingleNode("/levelversion/appversion[@name='appversion']")!.InnerText);
        var index = HotDataContext.Instance.LevelVersionDic;
        Assert.True(index.Count >= 5);
        foreach (var entry in index.Values)
        {
            var stored = Path.Combine(engine.Folders.BuiltIn, entry.RealName);
            var bytes = File.ReadAllBytes(stored);
            // The digest covers the file as it lies on disk, so for an encrypted entry it is that
            // of the enciphered bytes.
            Assert.Equal(FileDigest.Md5Hex(bytes), entry.md5);
            // Sizes are whole kilobytes, rounded up: 1 byte gives 1, 1024 bytes give 1 and 1025
            // give 2.
            Assert.Equal((bytes.Length + 1023) / 1024, entry.size);
            Assert.Matches("^[0-9a-f]{32}$", entry.md5);
        }

        Assert.True(index["Fix/Notes.txt"].IsUseEncryption);
        Assert.True(index["Fix/Notes.txt"].IsMd5Name);
        Assert.True(index["Assetbundles/Resources/assets.resources.hotupdate.launch.sound_0.ab"].IsUseEncryption);
        // The stored script is parsed directly as an assembly, so this also shows that it is not
        // enciphered on disk.
        Assert.Equal("built-in", Edition(File.ReadAllBytes(Path.Combine(engine.Folders.BuiltIn, index[Builder.ScriptLogicalPath].RealName))));
    }

    [Fact]
    public void TheServedTreeIsNewerAndItsPackageHoldsAllButTheSingleUpdates()
    {
        var res = Path.Combine(updateTree, "androidRes");
        var builtIn = LevelVersion.XmlToVerDictionary(File.ReadAllText(Path.Combine(engine.Folders.BuiltIn, "LevelVersion.xml")));
        var served = LevelVersion.XmlToVerDictionary(File.ReadAllText(Path.Combine(res, "LevelVersion.xml")));
        // The application version entry is left out because it describes the package, which is
        // checked on its own below.
        foreach (var entry in served.Values.Where(e => e.name != LevelVersion.AppVersionName))
        {
            Assert.Equal(entry.md5, FileDigest.Md5Hex(Path.Combine(res, entry.RealName)));
        }

        // Newer than the built-in copy: a picture, a new single file and the script with the update's edition.
        var app = served[LevelVersion.AppVersionName];
        Assert.Equal("1.0.0.2", app.version);
        const string Picture = "Assetbundles/Resources/assets.resources.hotupdate.launch.picture_0.ab";
        Assert.NotEqual(builtIn[Picture].md5, served[Picture].md5);
        Assert.False(builtIn.ContainsKey("Fix/News.txt"));
        Assert.Equal("update 1.0.0.2", Edition(File.ReadAllBytes(Path.Combine(res, Builder.ScriptLogicalPath))));

        // The package: listed with its size and md5; its own list first, then every served file but the single
        // update, the script as its built-in copy.
        var package = File.ReadAllBytes(Path.Combine(res, "appversion"));
        Assert.Equal(app.md5, FileDigest.Md5Hex(package));
        Assert.Equal((package.Length + 1023) / 1024, app.size);
        // The first record is the package's own version list, and the later ones are checked
        // against it. That is why the loop below skips one record.
        var records = Records(package);
        var list = LevelVersion.XmlToVerDictionary(Encoding.UTF8.GetString(records[0].Body));
        // Both key sets are sorted ordinally, so the comparison concerns which files are listed
        // and not their order.
        Assert.Equal(served.Keys.Where(k => k != "Fix/News.txt" && k != LevelVersion.AppVersionName).Order(StringComparer.Ordinal), list.Keys.Where(k => k != LevelVersion.AppVersionName).Order(StringComparer.Ordinal));
        foreach (var (name, body) in records.Skip(1))
        {
            Assert.Equal(list[name].md5, FileDigest.Md5Hex(body));
        }

        // The package carries the older script although the tree also serves a newer one as a
        // single file. The picture, by contrast, is already the new one in the package.
        Assert.Equal(builtIn[Builder.ScriptLogicalPath].md5, list[Builder.ScriptLogicalPath].md5);
        Assert.Equal(served[Picture].md5, list[Picture].md5);
    }

    [Fact]
    public void InstalledBundlesServeThePictureTheSoundAndTheTemplates()
    {
        var picture = HotResources.Load<Sprite>("Launch/Picture")!;
        Assert.Equal(96, picture.Texture.Width);
        // A bundle is stored under its md5, so the end of its source path shows that the picture
        // came from the installed file. SingleOrDefault would also throw if the same bundle had
        // been loaded twice.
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
    public void UnitAndEffectSheetsComeFromTheirInstalledBundles()
    {
        // Frames, hero figures and effect pictures are cut from pictures of installed bundles, none from the built-in folder.
        Assert.True(UnitClipLibrary.Troop(false, true, 102).TryGet("run", out var run));
        var frames = run.Frames;
        // PathOf returns null for a texture that is not a built-in resource, so a fall back to the
        // built-in folder would show up here.
        Assert.All(frames, f => Assert.Null(Resources.PathOf(f.Texture)));
        Assert.Equal("L_102_run_0", frames[0].Name);
        Assert.True(AssetBundleManager.Instance.IsCached("Assetbundles/Resources/assets.resources.hotupdate.battle.atlas.soldiers_0.ab"));
        Assert.NotNull(SpriteAtlases.Find(BattleFieldView.BackgroundAtlas, "field"));
        Assert.NotNull(SpriteAtlases.Find(UnitClipLibrary.HeroAtlas, "R_1003_stand_0"));

        Assert.NotNull(HeroSkeletonLibrary.Get(1001)!.FindClip("stand"));
        // Fetching one hero needs two bundles, the skeleton's own and the one with its parts, and
        // both must be in the cache afterwards.
        Assert.True(AssetBundleManager.Instance.IsCached("Assetbundles/Resources/assets.resources.hotupdate.battle.skeletons.heroes.hero1001_0.ab"));
        Assert.True(AssetBundleManager.Instance.IsCached("Assetbundles/Resources/assets.resources.hotupdate.battle.skeletons.heroes.hero1001parts_0.ab"));

        // An effect template names a sprite of the effects sheet; the manifest made the sheet's bundle a dependency.
        var effect = HotResources.Load<SceneObject>("FXV2/DeBuff/debuff_burn")!;
        // Passing true includes inactive children, so the sprite is found even if the template
        // keeps that part switched off.
        var picture = effect.GetComponentsInChildren<SpriteRenderer>(true)[0].Sprite!;
        Assert.Equal("debuff_burn", picture.Name);
        Assert.Null(Resources.PathOf(picture.Texture));
        Assert.True(AssetBundleManager.Instance.IsCached("Assetbundles/Resources/assets.resources.hotupdate.fxv2.atlas.effects_0.ab"));
        // Catches a load that still gave a result but logged a warning or an error on the way.
        Assert.DoesNotContain(Log.Captured, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }

    [Fact]
    public void SingleFilesAreFetchedWholeAndDeciphered()
    {
        var www = new HotWWW("Fix/Notes.txt");
        // The fetch finishes over engine frames, so the engine has to be stepped before the text
        // is read.
        engine.StepUntil(() => www.isDone);
        Assert.StartsWith("Installed single file", www.text, StringComparison.Ordinal);

        // The same file is now read with hot update off. The address caches are dropped after the
        // switch, so that no address found under the former setting is used again.
        HotDataContext.IsHotUpdate = false;
        HotWWW.DropAddressCaches();
        Assert.StartsWith("Installed single file", System.Text.Encoding.UTF8.GetString(HotDataContext.LoadStreamingByte("Fix/Notes.txt")!), StringComparison.Ordinal);
    }

    [Fact]
    public void BuildsAreByteForByteRepeatable()
    {
        // The second build gets folders of its own, so nothing of the first output can be reused
        // or overwritten. Files are paired by their path relative to the update tree.
        var again = Path.Combine(engine.Folders.Root, "again");
        new Builder(FindContent(), Path.Combine(again, "BuiltIn"), Path.Combine(again, "UpdateTree"), Script).Build(force: true);
        foreach (var file in Directory.EnumerateFiles(updateTree, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(updateTree, file);
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(again, "UpdateTree", relative)));
        }
    }

    /// <summary>
    /// Reads the ScriptEdition metadata value with Cecil, which parses the bytes without loading
    /// the assembly into the process. The attribute is matched by full name because Cecil has its
    /// own type objects. Single makes a missing or repeated entry fail.
    /// </summary>
    private static string Edition(byte[] assembly)
    {
        using var module = Mono.Cecil.ModuleDefinition.ReadModule(new MemoryStream(assembly));
        var metadata = module.Assembly.CustomAttributes.Single(a => a.AttributeType.FullName == typeof(AssemblyMetadataAttribute).FullName
            && (string)a.ConstructorArguments[0].Value == "ScriptEdition");
        return (string)metadata.ConstructorArguments[1].Value;
    }

    /// <summary>
    /// Unpacks the LZMA package and splits it into records: one byte of name length, the UTF-8
    /// name, a little-endian 32-bit body length, then the body. For "Fix/Notes.txt", 13 bytes, with
    /// a body of 100, the length is at offset 14, the body at 18 and the next record at 118.
    /// </summary>
    private static List<(string Name, byte[] Body)> Records(byte[] package)
    {
        using var unpacked = new MemoryStream();
        LzmaAlone.Decode(new MemoryStream(package), unpacked, Zip7Tool.MaxUnpackedLength);
        var bytes = unpacked.ToArray();
        var records = new List<(string, byte[])>();
        for (var at = 0; at < bytes.Length;)
        {
            var nameLength = bytes[at];
            var name = Encoding.UTF8.GetString(bytes, at + 1, nameLength);
            var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 1 + nameLength));
            records.Add((name, bytes.AsSpan(at + 5 + nameLength, length).ToArray()));
            at += 5 + nameLength + length;
        }

        return records;
    }

    /// <summary>
    /// Walks up from the test binaries until a parent holds content/hotupdate.json, so it works at
    /// any build output depth. ContentSigningTests uses it too.
    /// </summary>
    internal static string FindContent()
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

    /// <summary>
    /// Copies files with their relative paths, replacing existing ones. Folders are made only for
    /// files, so empty ones are not carried over.
    /// </summary>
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
