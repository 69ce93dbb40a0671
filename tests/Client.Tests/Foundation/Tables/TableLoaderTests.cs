/*
 * Pins down how `FixTool` turns a table's bytes into rows or lines. `LoadData` drops the header,
 * splits cells at tabs and stops at the first empty line, while `LoadDataToArr` returns the raw
 * lines and leaves such decisions to the pool that reads them. Both take their bytes from the
 * `TableTestHost` and throw `TableLoadException` after logging when the path is unknown.
 */
using System.Text;
using Client.Foundation;

namespace Client.Tests.Foundation.Tables;

public sealed class TableLoaderTests
{
    // Rows shown as cells joined by '|', rows joined by ';'.
    [Theory]
    [InlineData("h\na\tb\nc\td\ne\tf\n\ng\th\ni\tj\n", "a|b;c|d;e|f")]
    [InlineData("h\r\na\tb\r\nc\r\n\r\nd\r\n", "a|b;c")]
    [InlineData("h", "")]
    [InlineData("h\n", "")]
    [InlineData("h\r\n", "")]
    [InlineData("h\n12\t\tx", "12||x")]
    [InlineData("h\n12\t\tx\n", "12||x")]
    [InlineData("h\n \n\t\nz", " ;|;z")]
    [InlineData("h\na\r\rb\tc\r", "ab|c")]
    [InlineData("h\n\t\t", "||")]
    [InlineData("\uFEFFid\tname\n1\tx", "1|x")]
    [InlineData("h\n名字\t名字\n名字\t0\n0\t0", "名字|名字;名字|0;0|0")]
    public void LoadDataReadsRowsUntilTheFirstEmptyLine(string file, string expected)
    {
        // Only a line with no characters left after dropping `\r` ends the table. A lone space is
        // a row with one cell and a lone tab a row with two empty cells, so `z` after them is
        // still read.
        using var host = new TableTestHost();
        host.Add("Data/t", file);

        var rows = FixTool.LoadData("Data/t");

        Assert.Equal(expected, string.Join(";", rows.Select(r => string.Join("|", r))));
    }

    /// <summary>
    /// The split is at `\n` alone: `\r` stays on the line, and a final newline yields a last empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("h\na\nb\nc\n\nd\ne\n", new[] { "h", "a", "b", "c", "", "d", "e", "" })]
    [InlineData("h\r\na\r\n", new[] { "h\r", "a\r", "" })]
    [InlineData("h", new[] { "h" })]
    public void LoadDataToArrKeepsEveryRawLine(string file, string[] expected)
    {
        using var host = new TableTestHost();
        host.Add("Data/t", file);

        Assert.Equal(expected, FixTool.LoadDataToArr("Data/t"));
    }

    [Fact]
    public void ByteOrderMarkIsDroppedFromTheFirstLine()
    {
        using var host = new TableTestHost();
        // The mark is checked here because `LoadData` discards the header, which would hide a
        // leftover mark.
        host.Files["Data/t"] = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("id\nx")];

        Assert.Equal("id", FixTool.LoadDataToArr("Data/t")[0]);
    }

    [Fact]
    public void MissingTableIsLoggedWithItsPathAndFails()
    {
        using var host = new TableTestHost();

        var rows = Assert.Throws<TableLoadException>(() => FixTool.LoadData("Data/nothing"));
        var lines = Assert.Throws<TableLoadException>(() => FixTool.LoadDataToArr("Data/nothing"));

        Assert.Equal("Data/nothing", rows.Table);
        Assert.Equal("Data/nothing", lines.Table);
        // Nothing is remembered between calls, so two failed loads give two log lines.
        Assert.Equal(["没有找到Data/nothing这个资源", "没有找到Data/nothing这个资源"], host.Errors);
    }

    [Fact]
    public void JoinsStringsSkippingMissingElements()
    {
        Assert.Equal("battle/Model/7", FixTool.GetArrStringToString(["battle/Model/", null, "7"]));
        Assert.Equal(string.Empty, FixTool.GetArrStringToString([]));
        Assert.Null(FixTool.GetArrStringToString(null));
    }
}
