/*
 * Pins how LanguageMgr parses key=value text and answers lookups. LoadConfig fills the static
 * dicLanguage and sets isLoad, and Get tries to load the updatable table when isLoad is false.
 * Both members are static, so Reset runs before and after each test to keep entries from leaking
 * into the next one.
 */
using System.Text;
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class LanguageMgrTests : IDisposable
{
    // An empty resource folder: no updatable table can be found, whatever an earlier test installed.
    private readonly EngineFixture engine = new();

    public LanguageMgrTests() => Reset();

    public void Dispose()
    {
        Reset();
        engine.Dispose();
    }

    [Theory]
    [InlineData("a=1\nb=2\n\nc=3\n", "a,b")]
    [InlineData("a=1\r\nb=2\r\n\r\nc=3", "a,b")]
    [InlineData("a=1\rb=2\r\rc=3", "a,b")]
    [InlineData("\uFEFFa=1\nb=2", "a,b")]
    [InlineData("a=1\nno equals here\n   \nb=2", "a,b")]
    [InlineData("\nsomething=1", "")]
    public void ReadingStopsAtTheFirstEmptyLine(string file, string keys)
    {
        // An empty line ends reading under all three line endings, so c is dropped. A blank line
        // of spaces or one without '=' is only skipped, and a leading byte order mark isn't part
        // of the key. An empty first line gives no keys, yet the table still counts as loaded.
        LanguageMgr.LoadConfig(Encoding.UTF8.GetBytes(file));
        Assert.Equal(keys, string.Join(",", LanguageMgr.dicLanguage.Keys));
        Assert.True(LanguageMgr.isLoad);
    }

    [Fact]
    public void KeysAreTrimmedAndValuesKeptAsWritten()
    {
        LanguageMgr.LoadConfig(Encoding.UTF8.GetBytes("  warnText_NetworkDiscnt  = a = b \nline=one\\ntwo\nCase=upper\ncase=lower\n"));

        // Only the first '=' splits the line, so the value keeps its second '=' and its outer
        // spaces.
        Assert.Equal(" a = b ", LanguageMgr.Get("warnText_NetworkDiscnt"));
        Assert.Equal("one\ntwo", LanguageMgr.Get("line"));
        // The dictionary holds the backslash and n as written; Get turns them into a line break.
        Assert.Equal("one\\ntwo", LanguageMgr.dicLanguage["line"]);
        Assert.Equal(("upper", "lower"), (LanguageMgr.Get("Case"), LanguageMgr.Get("case")));
    }

    [Fact]
    public void ARepeatedKeyKeepsItsFirstValueAndLogsOnce()
    {
        using var log = new LogCapture();
        LanguageMgr.LoadConfig(Encoding.UTF8.GetBytes("k=first\nk=second\n"));
        Assert.Equal("first", LanguageMgr.Get("k"));
        Assert.Equal(["Localization k 重复!!!"], log.Errors);
    }

    [Fact]
    public void MissingKeysGiveTheKeyAndEmptyValuesAreLogged()
    {
        using var log = new LogCapture();
        LanguageMgr.LoadConfig(Encoding.UTF8.GetBytes("empty=\n"));

        Assert.Equal("missing", LanguageMgr.Get("missing"));
        // A missing key is answered silently, whereas a present key with an empty value is logged.
        Assert.Empty(log.Errors);
        Assert.Equal(string.Empty, LanguageMgr.Get("empty"));
        Assert.Equal(["Localization empty值为空"], log.Errors);
    }

    [Fact]
    public void MalformedLinesAreSkippedWithOneErrorLine()
    {
        using var log = new LogCapture();
        LanguageMgr.LoadConfig(Encoding.UTF8.GetBytes("bad one\nok=1\nbad two\n\xFF\xFE junk"));
        // Three of the four lines have no '=', yet they share one error and don't stop ok from
        // being read.
        Assert.Equal(["ok"], LanguageMgr.dicLanguage.Keys);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ContainsKeyAnswersFromTheOldEntriesUntilTheNextGet()
    {
        LanguageMgr.LoadConfig(Encoding.UTF8.GetBytes("old=value\n"));
        // Clearing the flag leaves the entries in place. ContainsKey reads them without loading,
        // while Get tries to load first.
        LanguageMgr.isLoad = false;

        Assert.True(LanguageMgr.ContainsKey("old"));
        // No updatable table can be loaded: the key comes back even though the old entries hold it.
        Assert.Equal("old", LanguageMgr.Get("old"));
        // A failed load leaves the flag false, so the next Get tries again.
        Assert.False(LanguageMgr.isLoad);
    }

    private static void Reset()
    {
        LanguageMgr.isLoad = false;
        LanguageMgr.dicLanguage.Clear();
    }
}
