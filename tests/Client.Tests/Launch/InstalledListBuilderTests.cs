using Client.Foundation;
using Client.Launch;

namespace Client.Tests.Launch;

public sealed class InstalledListBuilderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("installed-list-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>Two stages never write the list at once, and nothing writes it without holding it.</summary>
    [Fact]
    public void OneStageHoldsTheListAtATime()
    {
        var path = Path.Combine(folder, "LevelVersion.xml");
        var list = new InstalledListBuilder(path, _ => { }, _ => { });
        var app = new LevelVersionData { name = LevelVersion.AppVersionName, version = "1.0.1" };
        Assert.Throws<InvalidOperationException>(() => list.Add(app));

        using (list.Open("comparison"))
        {
            list.Add(app);
            var refused = Assert.Throws<InvalidOperationException>(() => list.Open("download"));
            Assert.Contains("comparison", refused.Message, StringComparison.Ordinal);
        }

        Assert.Null(list.Stage);
        using (list.Open("download"))
        {
            list.BeginDownloads([new LevelVersionData { name = "a.txt", md5 = "00", size = 1 }]);
            Assert.Throws<InvalidOperationException>(() => list.Add(app));
        }
    }
}
