/*
 * Checks how FixTool.GetErrCodeText turns an error id and arguments into display text for the
 * active edition. A TableTestHost sets the edition first, then a text pool is loaded. The lookup
 * finds that pool through shared state, which is why the tests drop the pool AllEditions returns.
 */
using Client.Foundation;

namespace Client.Tests.Foundation.Tables;

public sealed class TextLookupTests
{
    private static ConfigErrorCodePool AllEditions()
    {
        var pool = new ConfigErrorCodePool();
        // Cells follow the id in column order, which is not edition order: edition 2 reads the
        // fourth text and edition 4 the third. The doubled backslash puts a literal backslash and
        // n in the cell, which the lookup turns into a line break.
        pool.AddData([["7", "中文", "한국어", "日本語", "English", "繁體", "xmt"], ["8", "攻击{0}\\n第二行", "", "", "Attack {0}\\nline two", "", ""]]);
        return pool;
    }

    [Theory]
    [InlineData(0, "中文")]
    [InlineData(1, "한국어")]
    [InlineData(2, "English")]
    [InlineData(3, "繁體")]
    [InlineData(4, "日本語")]
    [InlineData(5, "xmt")]
    [InlineData(6, "")]
    [InlineData(-1, "")]
    public void EditionPicksTheColumn(int edition, string expected)
    {
        using var host = new TableTestHost(edition);
        AllEditions();

        Assert.Equal(expected, FixTool.GetErrCodeText(7, []));
    }

    [Theory]
    [InlineData(0, "攻击12\n第二行")]
    [InlineData(2, "Attack 12\nline two")]
    public void FormatsAndBreaksLinesInBothEditions(int edition, string expected)
    {
        using var host = new TableTestHost(edition);
        AllEditions();

        Assert.Equal(expected, FixTool.GetErrCodeText(8, ["12"]));
    }

    [Fact]
    public void MissingIdGivesEmptyTextAndPlaceholdersStayWithoutArguments()
    {
        using var host = new TableTestHost(2);
        AllEditions();

        Assert.Equal(string.Empty, FixTool.GetErrCodeText(999, []));
        Assert.Equal(string.Empty, FixTool.GetErrCodeText(999, ["x"]));
        Assert.Equal("Attack {0}\nline two", FixTool.GetErrCodeText(8, null));
    }

    [Fact]
    public void MalformedPlaceholderFailsOnlyWithArguments()
    {
        using var host = new TableTestHost(0);
        TableTestHost.Texts((9, "bad {x", "bad {x"));

        // An empty argument list skips formatting, so the broken placeholder comes back as plain
        // text.
        Assert.Equal("bad {x", FixTool.GetErrCodeText(9, []));
        Assert.Throws<FormatException>(() => FixTool.GetErrCodeText(9, ["1"]));
    }

    [Fact]
    public void LookupNeedsTheTextTableAndTheSettings()
    {
        using var host = new TableTestHost();
        Assert.Throws<InvalidOperationException>(() => FixTool.GetErrCodeText(1, []));

        TableTestHost.Texts((1, "一", "one"));
        TableSources.Reset();
        // The text pool exists by now, so this second failure hangs on what TableSources.Reset
        // cleared.
        Assert.Throws<InvalidOperationException>(() => FixTool.GetErrCodeText(1, []));
    }

    [Fact]
    public void SecondTextPoolReplacesTheFirst()
    {
        using var host = new TableTestHost(2);
        TableTestHost.Texts((1, "一", "one"));
        TableTestHost.Texts((2, "二", "two"));

        Assert.Equal(string.Empty, FixTool.GetErrCodeText(1, []));
        Assert.Equal("two", FixTool.GetErrCodeText(2, []));
    }
}
