/*
 * Checks the index that HotDataContext builds from the installed version list, how it treats
 * missing, damaged or refused entries, and how paths and built-in files are resolved. Tests write
 * a list through FoldersFixture and then read HotDataContext.Instance, which parses the list on
 * first use and keeps the result. A list therefore has to be written before that first read, or
 * Instance has to be set to null afterwards. LogProbe captures the errors logged while parsing.
 */
using Client.Foundation;
using Engine.Core;
using static Client.Tests.Foundation.FoldersFixture;

namespace Client.Tests.Foundation;

public sealed class HotDataContextTests : IDisposable
{
    /// <summary>
    /// Lookups use the dotted part between "assets.resources." and the trailing number: icon_0 and
    /// icon_1 share the prefix hotupdate.ui.icon, and their folder is hotupdate.ui.
    /// </summary>
    private const string Icon0 = "Assetbundles/Resources/assets.resources.hotupdate.ui.icon_0.ab";
    private const string Icon1 = "Assetbundles/Resources/assets.resources.hotupdate.ui.icon_1.ab";
    private const string Bg = "Assetbundles/Resources/assets.resources.hotupdate.ui.bg_0.ab";
    private const string Skill = "Assetbundles/Resources/assets.resources.hotupdate.music.battle.skill.a_0.ab";
    private const string Battle = "Assetbundles/Scenes/assets.scenes.battle_scene.ab";

    private readonly FoldersFixture folders = new();

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Ten elements, of which nine are level entries. The last one is written by hand with blanks
    /// around its size, digest, encryption flag and version, to show that values are trimmed before
    /// they are parsed.
    /// </summary>
    private static string SampleList() => List(
        Level("DLL/HotFix_Project.dll"),
        Level("/DLL/HotFix_Project.pdb"),
        Level(Icon0),
        Level(Icon1, md5Name: true, md5: "aaaabbbbccccddddeeeeffff00001111"),
        Level(Bg, encrypted: true),
        Level(Skill),
        Level(Battle),
        Level("Assetbundles/Ohters/shared.ab"),
        "<other name=\"ignored\"/>",
        "<level name=\"Fix/flags.txt\" sizeKB=\" 12 \" md5=\" x \" IsUseEncryption=\"  True  \" IsMd5Name=\"false\"> v7 </level>");

    [Fact]
    public void LookupsByPathPrefixFolderAndScene()
    {
        folders.WriteInstalledList(SampleList());
        var index = HotDataContext.Instance;

        Assert.Equal(9, index.LevelVersionDic.Count);
        // The dictionary key loses the leading slash while the entry's own name keeps it, so look
        // up by key without the slash.
        var pdb = index.LevelVersionDic["DLL/HotFix_Project.pdb"];
        Assert.Equal("/DLL/HotFix_Project.pdb", pdb.name);

        Assert.Equal([Icon0, Icon1], index.ResouscesAbPrefixContains("hotupdate.ui.icon").Select(e => e.name));
        Assert.Equal([Skill], index.ResouscesAbPrefixContains("hotupdate.music.battle.skill.a").Select(e => e.name));
        // An unknown prefix gives an empty sequence, whereas an unknown folder, below, gives null;
        // callers have to handle the two differently.
        Assert.Empty(index.ResouscesAbPrefixContains("hotupdate.nothing"));

        Assert.Equal([Icon0, Icon1, Bg], index.ResourcesDirectorData("hotupdate.ui")!.Select(e => e.name));
        Assert.Null(index.ResourcesDirectorData("hotupdate.none"));

        // The scene is found by its name alone, capital included, although the bundle path is in
        // lower case; "assets", another part of the same path, is no scene name.
        Assert.Same(index.LevelVersionDic[Battle], index.GetSceneVerData("Battle"));
        Assert.Null(index.GetSceneVerData("assets"));

        // Entries are shared between the tables.
        Assert.Same(index.LevelVersionDic[Icon0], index.ResourcesDirectorData("hotupdate.ui")![0]);

        var flags = index.LevelVersionDic["Fix/flags.txt"];
        Assert.True(flags.IsUseEncryption);
        Assert.Equal(12, flags.size);
        Assert.Equal("x", flags.md5);
        Assert.Equal("v7", flags.version);
    }

    /// <summary>
    /// Only the text after the last slash is replaced. The x/x case would expose a plain text
    /// replacement, which would change the folder as well, and top.ab shows a name without any
    /// folder becoming the digest alone.
    /// </summary>
    [Theory]
    [InlineData("Assetbundles/Resources/x_0.ab", true, "Assetbundles/Resources/d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("Assetbundles/Resources/x_0.ab", false, "Assetbundles/Resources/x_0.ab")]
    [InlineData("top.ab", true, "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("x/x", true, "x/d41d8cd98f00b204e9800998ecf8427e")]
    public void RealNameSwapsTheLastComponentForTheDigest(string name, bool md5Name, string expected)
    {
        var entry = new LevelVersionData { name = name, md5 = "d41d8cd98f00b204e9800998ecf8427e", IsMd5Name = md5Name };
        Assert.Equal(expected, entry.RealName);
        // RealName has been read once by now, so a later change of the digest must not move the
        // entry to another file name.
        entry.md5 = "changed";
        Assert.Equal(expected, entry.RealName);
    }

    [Fact]
    public void MissingListGivesAnEmptyIndexAndDroppingRereads()
    {
        // No list has been written yet. The result is an empty index, not null, and it is kept:
        // the list written below stays unseen until Instance is cleared.
        var empty = HotDataContext.Instance;
        Assert.Empty(empty.LevelVersionDic);
        Assert.Empty(empty.ResouscesAbPrefixContains("hotupdate.ui.icon"));
        Assert.Same(empty, HotDataContext.Instance);

        folders.WriteInstalledList(SampleList());
        HotDataContext.Instance = null;
        Assert.Equal(9, HotDataContext.Instance.LevelVersionDic.Count);
    }

    /// <summary>
    /// The cases are cut-off XML, no XML, a missing IsMd5Name, a size that is no whole number, a
    /// flag that is no boolean, and a document type declaration. The last list has no entries
    /// anyway, so there only the logged error shows that it was refused.
    /// </summary>
    [Theory]
    [InlineData("<levelversion><level name=\"a\"")]
    [InlineData("not xml at all")]
    [InlineData("<levelversion><level name=\"a\" sizeKB=\"1\" md5=\"m\" IsUseEncryption=\"False\">1</level></levelversion>")]
    [InlineData("<levelversion><level name=\"a\" sizeKB=\"1.5\" md5=\"m\" IsUseEncryption=\"False\" IsMd5Name=\"False\">1</level></levelversion>")]
    [InlineData("<levelversion><level name=\"a\" sizeKB=\"1\" md5=\"m\" IsUseEncryption=\"yes\" IsMd5Name=\"False\">1</level></levelversion>")]
    [InlineData("<!DOCTYPE levelversion [<!ENTITY e \"x\">]><levelversion/>")]
    public void DamagedListIsLoggedAndReadAsEmpty(string xml)
    {
        folders.WriteInstalledList(xml);
        using var probe = new LogProbe();
        var index = HotDataContext.Instance;
        Assert.Empty(index.LevelVersionDic);
        Assert.Empty(index.dicSceneNameAndVerData);
        Assert.Null(index.ResourcesDirectorData(""));
        Assert.Contains(probe.Errors(), m => m.Contains("LevelVersion.xml", StringComparison.Ordinal) && m.Contains("damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first pair both names become the key DLL/a.dll once the slash is dropped, so parsing
    /// itself throws. In the second pair the paths differ but both name the scene battle, which
    /// shows when the index is read.
    /// </summary>
    [Theory]
    [InlineData("DLL/a.dll", "/DLL/a.dll", true)]
    [InlineData("Assetbundles/Scenes/assets.scenes.battle_scene.ab", "Assetbundles/Scenes/other.battle_scene.ab", false)]
    public void DuplicateKeysAreDamage(string first, string second, bool parseFails)
    {
        // Two names for one index key, or two scene bundles for one scene.
        var xml = List(Level(first), Level(second));
        if (parseFails)
        {
            Assert.Throws<FormatException>(() => HotDataContext.ParseVersionXML(xml));
        }

        folders.WriteInstalledList(xml);
        using var probe = new LogProbe();
        // One clash empties the whole index; the first entry of the pair is not kept.
        Assert.Empty(HotDataContext.Instance.LevelVersionDic);
        Assert.NotEmpty(probe.Errors());
    }

    /// <summary>
    /// Refused are names that climb out with dots, by slash or backslash, names with a colon, and
    /// the empty name. With md5Name on, the digest becomes the file name, so it may not be empty,
    /// contain a slash or be two dots.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt", false, "x")]
    [InlineData("Fix/../../outside.txt", false, "x")]
    [InlineData("..\\outside.txt", false, "x")]
    [InlineData("C:/Windows/x.dll", false, "x")]
    [InlineData("a:b", false, "x")]
    [InlineData("Fix/x.txt", true, "../../outside")]
    [InlineData("Fix/x.txt", true, "sub/x")]
    [InlineData("Fix/x.txt", true, "..")]
    [InlineData("Fix/x.txt", true, "")]
    [InlineData("", false, "x")]
    public void HostileNamesAreRefusedAndTheRestIsKept(string name, bool md5Name, string md5)
    {
        using var probe = new LogProbe();
        folders.WriteInstalledList(List(Level("/DLL/HotFix_Project.dll"), Level(name, md5Name: md5Name, md5: md5)));
        var index = HotDataContext.Instance;
        // Unlike a damaged list, a refused entry costs only itself: the valid DLL entry beside it
        // stays in the index.
        Assert.Equal(["DLL/HotFix_Project.dll"], index.LevelVersionDic.Keys);
        Assert.Contains(probe.Errors(), m => m.Contains("refused entry", StringComparison.Ordinal));
        // GetVersionData reads a list without the index but must apply the same refusal, leaving
        // null in the slot of that name.
        Assert.Null(HotDataContext.GetVersionData(List(Level(name, md5Name: md5Name, md5: md5)), [name])[0]);
    }

    [Fact]
    public void GetVersionDataMatchesNamesExactly()
    {
        // Results come back in the order of the names asked for, with null for a miss. The leading
        // slash counts here: the pdb is listed with one, so the first name misses, although the
        // index would find it.
        var found = HotDataContext.GetVersionData(SampleList(), ["DLL/HotFix_Project.pdb", "/DLL/HotFix_Project.pdb", "DLL/HotFix_Project.dll", "nope"]);
        Assert.Null(found[0]);
        Assert.Equal("/DLL/HotFix_Project.pdb", found[1]!.name);
        Assert.Equal("DLL/HotFix_Project.dll", found[2]!.name);
        Assert.Null(found[3]);
    }

    [Fact]
    public void FolderPathsFollowTheHostSettings()
    {
        // FileReadPath ends in a slash and the other paths do not, which matters when a file name
        // is appended.
        Assert.Equal(folders.Persistent + "/HotUpdate/", HotDataContext.FileReadPath);
        Assert.Equal(folders.Streaming + "/HotUpdate", HotDataContext.streamingReadPath);
        Assert.Equal("file://" + folders.Persistent + "/HotUpdate", HotDataContext.wwwPersistentReadPath);
        Assert.Equal(HotDataContext.streamingReadPath, HotDataContext.wwwReadPath);
        HotDataContext.IsHotUpdate = true;
        // The switch is looked at on each read, so wwwReadPath changes from the built-in to the
        // installed folder without a reload.
        Assert.Equal(HotDataContext.wwwPersistentReadPath, HotDataContext.wwwReadPath);
    }

    [Fact]
    public void LoadStreamingByteReadsDirectOrThroughTheBuiltInList()
    {
        // plain.txt is not in the built-in list and is read straight by its path. secret.txt is
        // stored enciphered under a digest, so only the list leads to it; that file name has to
        // match the digest FoldersFixture.Level writes into the entry.
        var secret = "built-in secret"u8.ToArray();
        folders.WriteBuiltIn("Fix/plain.txt", "plain"u8.ToArray());
        folders.WriteBuiltIn("Fix/0123456789abcdef0123456789abcdef", EncryptedFile.Encrypt(secret));
        folders.WriteBuiltIn("LevelVersion.xml", System.Text.Encoding.UTF8.GetBytes(List(
            Level("Fix/secret.txt", encrypted: true, md5Name: true),
            Level("Fix/gone.txt"))));
        folders.WriteInstalled("outside.txt", "x"u8.ToArray());

        Assert.Equal("plain"u8.ToArray(), HotDataContext.LoadStreamingByte("Fix/plain.txt"));
        Assert.Equal(secret, HotDataContext.LoadStreamingByte("Fix/secret.txt"));
        // Listed but without a file, then neither listed nor present, then a file that does exist
        // but outside the built-in folder: all three answer null and do not throw.
        Assert.Null(HotDataContext.LoadStreamingByte("Fix/gone.txt"));
        Assert.Null(HotDataContext.LoadStreamingByte("Fix/unlisted.txt"));
        Assert.Null(HotDataContext.LoadStreamingByte("../../persistent/HotUpdate/outside.txt"));
    }

    /// <summary>
    /// A leading slash is taken as relative and a single dot is harmless. Two dots are refused even
    /// in a/../b.txt, which would end up inside the folder, and so is a null character.
    /// </summary>
    [Theory]
    [InlineData("a/b.txt", true)]
    [InlineData("/a/b.txt", true)]
    [InlineData("a/./b.txt", true)]
    [InlineData("a/../b.txt", false)]
    [InlineData("../base2/x", false)]
    [InlineData("a\u0000b", false)]
    public void CombineKeepsPathsInsideTheirFolder(string relative, bool inside)
    {
        var result = InstalledPath.Combine(folders.Installed, relative);
        Assert.Equal(inside, result is not null);
        if (result is not null)
        {
            // The slash is part of the comparison, so a neighbouring folder whose name merely
            // begins the same would not pass.
            Assert.StartsWith(folders.Installed + "/", result, StringComparison.Ordinal);
        }
    }
}
