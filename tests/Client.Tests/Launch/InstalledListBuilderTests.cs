/*
 * Checks the rule that the installed-files list has one holder at a time, and that files stored in
 * any order are saved in their listed order. A stage takes the list with Open and gives it back by
 * disposing the result; what it added stays for the next stage.
 */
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
            // The refusal has to name the stage that holds the list, not the one that asked.
            var refused = Assert.Throws<InvalidOperationException>(() => list.Open("download"));
            Assert.Contains("comparison", refused.Message, StringComparison.Ordinal);
        }

        Assert.Null(list.Stage);
        using (list.Open("download"))
        {
            var files = new[] { "b.txt", "a.txt", "c.txt" }.Select(n => new LevelVersionData { name = n, md5 = "00", size = 1 }).ToList();
            list.BeginDownloads(files);
            // Once downloads have begun, entries come in through Stored, by index into the list
            // given to BeginDownloads, and Add is refused.
            Assert.Throws<InvalidOperationException>(() => list.Add(files[0]));

            // Stored out of order: the saved list still names them in their places, and only those stored.
            list.Stored(2);
            list.Save();
            // Index 2 is c.txt. The "appversion" entry was added in the earlier stage and is still
            // written first.
            Assert.Equal(["appversion", "c.txt"], LevelVersion.XmlToVerDictionary(File.ReadAllText(path)).Keys);
            list.Stored(0);
            list.Stored(1);
            list.Save();
            Assert.Equal(["appversion", "b.txt", "a.txt", "c.txt"], LevelVersion.XmlToVerDictionary(File.ReadAllText(path)).Keys);
        }
    }
}
