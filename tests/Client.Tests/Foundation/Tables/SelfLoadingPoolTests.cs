/*
 * Checks the pools that load themselves: reading the static `Instatnce` property triggers the
 * table read, and later reads give back the same object or raise the same failure. The tests put
 * table text into a `TableTestHost` under the path the pool asks for, touch the property, then
 * compare the host's `Reads` and `Errors` with what a single load should leave. The floating
 * cannon pool is also filled directly through `AddData`, because its columns are found by header
 * name and need many small cases. The pools are static state, so a table must be added to the host
 * before its property is first touched.
 */
using Client.Foundation;

namespace Client.Tests.Foundation.Tables;

public sealed class SelfLoadingPoolTests
{
    [Fact]
    public void EachTableIsReadOnceOnItsFirstUse()
    {
        using var host = Fixture();
        host.Add("Data/StaticBulletDataPool", "id\tname\ttpye\tparamters\tneedExplosion\tshape_type\n4\tshot\t1\t30\t1\t0\n11\tarc\t2\t4|0.3|25\t2\t0\n");
        host.Add("Data/StaticSkillAniationInfoDataPool", "id\tname\tbulletId\tanim_squence\n1001\t1\t11\tattack1,attack2\n");
        host.Add("battle/Data/StaticFuYouPaoDataPool", "id;name;paramters\n1;cannon;a|b\n");

        var bullets = StaticBulletDataPool.Instatnce;
        var animations = StaticSkillAniationInfoDataPool.Instatnce;
        var cannons = StaticFuYouPaoDataPool.Instatnce;

        Assert.Same(bullets, StaticBulletDataPool.Instatnce);
        Assert.Same(animations, StaticSkillAniationInfoDataPool.Instatnce);
        Assert.Same(cannons, StaticFuYouPaoDataPool.Instatnce);
        Assert.Equal([4, 11], bullets.bullets.Select(b => b.id));
        // The flag is true for 1 and false for 2, so it is not a test for non-zero.
        Assert.Equal([true, false], bullets.bullets.Select(b => b.needExplosion));
        Assert.Equal("attack1,attack2", animations.skillAnimationInfos[0].anim_squence);
        Assert.Equal("cannon", cannons.fuYouPaos[0].name);
        Assert.All(host.Reads.Values, count => Assert.Equal(1, count));
        Assert.Equal(3, host.Reads.Count);
    }

    [Fact]
    public void FailedReadIsRaisedToEveryReaderWithoutReadingAgain()
    {
        using var host = Fixture();
        host.Add("Data/StaticBulletDataPool", "h\n4\tshot\t1\t30\t1\t0\nx\tbad\t1\t30\t1\t0\n");

        var first = Assert.Throws<TableLoadException>(() => StaticBulletDataPool.Instatnce);
        var second = Assert.Throws<TableLoadException>(() => StaticBulletDataPool.Instatnce);

        Assert.Equal((3, 1), (first.Line, first.Column));
        Assert.Equal(first.Message, second.Message);
        Assert.Equal(1, host.Reads["Data/StaticBulletDataPool"]);
        Assert.Single(host.Errors);
    }

    [Fact]
    public void MissingTableIsLoggedOnceAndFailsEveryRead()
    {
        using var host = Fixture();

        Assert.Throws<TableLoadException>(() => StaticSkillAniationInfoDataPool.Instatnce);
        Assert.Throws<TableLoadException>(() => StaticSkillAniationInfoDataPool.Instatnce);

        Assert.Equal(["没有找到Data/StaticSkillAniationInfoDataPool这个资源"], host.Errors);
    }

    /// <summary>
    /// Header names are matched with case: `ID` is not `id`, so that row keeps id 0. Unknown
    /// columns and cells beyond the header are ignored, and blank lines are skipped rather than
    /// ending the table.
    /// </summary>
    [Theory]
    [InlineData("name;id;paramters;extra\ncannon;3.5;a|b;x", "cannon|3.5|a|b")]
    [InlineData("ID;name\n7;c", "c|0|")]
    [InlineData("id;name\n1;a\n\n2;b\n", "a|1|;b|2|")]
    [InlineData("id;name\r\n1;a\r\n\r\n2;b\r\n", "a|1|;b|2|")]
    [InlineData("\uFEFFid;name\n4;d;surplus", "d|4|")]
    [InlineData("id\n", "")]
    public void FloatingCannonFieldsComeFromTheHeader(string file, string expected)
    {
        using var host = Fixture();
        var pool = new StaticFuYouPaoDataPool();

        pool.AddData(FixTool.Decode(System.Text.Encoding.UTF8.GetBytes(file)).Split('\n'));

        Assert.Equal(expected, string.Join(";", pool.fuYouPaos.Select(c => c.name + "|" + c.id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + c.paramters)));
    }

    [Theory]
    [InlineData("id;name\n1", 2, 2, "missing value")]
    [InlineData("id;name;id\n1;a;1", 1, 3, "twice")]
    [InlineData("name;id\na;x1", 2, 2, " parse id wrong : case x1")]
    public void FloatingCannonBadLinesFailWithLineAndColumn(string file, int line, int column, string reason)
    {
        using var host = Fixture();
        var pool = new StaticFuYouPaoDataPool();

        var error = Assert.Throws<TableLoadException>(() => pool.AddData(file.Split('\n')));

        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Empty(pool.fuYouPaos);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, hence `using` in the tests.
    /// </summary>
    private static TableTestHost Fixture()
    {
        var host = new TableTestHost(2);
        TableTestHost.Texts((1, "一", "one"));
        return host;
    }
}
