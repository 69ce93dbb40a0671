/*
 * Pins down the version list format in both directions without an engine or files. AddLevelVersion
 * and ListEnd produce the text, and XmlToVerDictionary reads it into entries keyed by name. The
 * reader has two ways to refuse: a malformed list fails as a whole with VersionListException,
 * while an entry whose path would leave the folder is dropped and the rest are kept.
 */
using System.Text;
using Client.Foundation;
using Client.Launch;

namespace Client.Tests.Launch;

public sealed class VersionListTests
{
    /// <summary>
    /// The head is given size 9 and md5 "x", but neither is written, so its size reads back as 0.
    /// The third name holds characters that XML reserves, which must be escaped on writing and
    /// restored on reading. An installed client reads lists written earlier, so a change to the
    /// exact text matters beyond this test.
    /// </summary>
    [Fact]
    public void WriterOutputIsExactAndReadsBack()
    {
        var sb = new StringBuilder();
        LevelVersion.AddLevelVersion(sb, new LevelVersionData { name = "appversion", version = "1.2.3", size = 9, md5 = "x" });
        LevelVersion.AddLevelVersion(sb, new LevelVersionData { name = "a/b.ab", size = 12, md5 = "0f", IsUseEncryption = true, version = "3" });
        LevelVersion.AddLevelVersion(sb, new LevelVersionData { name = "odd&<\"name.txt", size = 1, md5 = "00", IsMd5Name = false, version = "v<1>" });
        var text = sb + LevelVersion.ListEnd;

        Assert.Equal(
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<levelversion>\n<appversion name=\"appversion\">1.2.3</appversion>\n"
            + "<level name=\"a/b.ab\" sizeKB=\"12\" md5=\"0f\" IsUseEncryption=\"True\" IsMd5Name=\"False\">3</level>\n"
            + "<level name=\"odd&amp;&lt;&quot;name.txt\" sizeKB=\"1\" md5=\"00\" IsUseEncryption=\"False\" IsMd5Name=\"False\">v&lt;1&gt;</level>\n"
            + "</levelversion>",
            text);
        var read = LevelVersion.XmlToVerDictionary(text);
        Assert.Equal(["appversion", "a/b.ab", "odd&<\"name.txt"], read.Keys);
        Assert.Equal("v<1>", read["odd&<\"name.txt"].version);
        Assert.Equal(0, read["appversion"].size);
    }

    [Fact]
    public void ReaderTrimsAcceptsAnyCaseSkipsOtherTagsAndKeepsTheFirstOfTwins()
    {
        // The two level names are equal only after trimming, so twins have to be detected on the
        // trimmed name. The first has md5 "aa" and wins over "bb"; with the head that makes two
        // entries.
        var read = LevelVersion.XmlToVerDictionary(
            "<list><appversion name=\" appversion \" sizeKB=\" 7 \" md5=\"m\"> 2.0.0 </appversion><other/>"
            + "<level name=\" x.txt \" sizeKB=\"1\" md5=\" aa \" IsUseEncryption=\"TRUE\" IsMd5Name=\"false\"> 1 </level>"
            + "<level name=\"x.txt\" sizeKB=\"2\" md5=\"bb\" IsUseEncryption=\"False\" IsMd5Name=\"False\">2</level></list>");

        Assert.Equal(2, read.Count);
        Assert.Equal(7, read["appversion"].size);
        Assert.Equal("2.0.0", read["appversion"].version);
        Assert.Equal("aa", read["x.txt"].md5);
        Assert.True(read["x.txt"].IsUseEncryption);
    }

    /// <summary>
    /// In order: no XML at all, a second head, a missing IsMd5Name, a size that is not a number, a
    /// flag that is neither true nor false, a document type with an external entity, and a broken
    /// XML declaration. Twin level entries are tolerated, but twin heads are not, since the version
    /// would then be ambiguous.
    /// </summary>
    [Theory]
    [InlineData("not xml")]
    [InlineData("<l><appversion name=\"appversion\">1</appversion><appversion name=\"appversion\">2</appversion></l>")]
    [InlineData("<l><level name=\"a\" sizeKB=\"1\" md5=\"m\" IsUseEncryption=\"False\">1</level></l>")]
    [InlineData("<l><level name=\"a\" sizeKB=\"1k\" md5=\"m\" IsUseEncryption=\"False\" IsMd5Name=\"False\">1</level></l>")]
    [InlineData("<l><level name=\"a\" sizeKB=\"1\" md5=\"m\" IsUseEncryption=\"yes\" IsMd5Name=\"False\">1</level></l>")]
    [InlineData("<!DOCTYPE l [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><l>&e;</l>")]
    [InlineData("<?xml version=\"1.0-8\"?><l></l>")]
    public void BadListsFail(string xml) => Assert.Throws<VersionListException>(() => LevelVersion.XmlToVerDictionary(xml));

    /// <summary>
    /// The first three leave through the name: a climb at the start, a climb that outweighs its one
    /// folder, and a drive path. The last two leave through the md5, which may hold no separator
    /// because it forms part of the stored file name.
    /// </summary>
    [Theory]
    [InlineData("../x.txt", false, "m")]
    [InlineData("a/../../x.txt", false, "m")]
    [InlineData("C:/x.txt", false, "m")]
    [InlineData("a/b.ab", true, "../up")]
    [InlineData("a/b.ab", true, "x/y")]
    public void EntriesThatWouldLeaveTheFolderAreLeftOut(string name, bool md5Name, string md5)
    {
        var read = LevelVersion.XmlToVerDictionary(
            $"<l><level name=\"{name}\" sizeKB=\"1\" md5=\"{md5}\" IsUseEncryption=\"False\" IsMd5Name=\"{md5Name}\">1</level>"
            + "<level name=\"/DLL/HotFix_Project.dll\" sizeKB=\"1\" md5=\"m\" IsUseEncryption=\"False\" IsMd5Name=\"False\">1</level></l>");

        // The leading slash is not treated as an absolute path, and the name keeps it as its key.
        Assert.Equal(["/DLL/HotFix_Project.dll"], read.Keys);
    }
}
