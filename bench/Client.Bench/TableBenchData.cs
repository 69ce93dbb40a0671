using System.Globalization;
using System.Reflection;
using System.Text;
using Client.Foundation;

namespace Client.Bench;

/// <summary>Files and pools the table benchmarks share: a generated 10,000-row hero table and the sample set.</summary>
internal static class TableBenchData
{
    public const int HeroRows = 10_000;

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Client.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Client.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Writes a hero table of <see cref="HeroRows"/> rows and 45 columns to a temporary file.</summary>
    public static string WriteHeroTable()
    {
        var sample = File.ReadAllLines(Path.Combine(RepositoryRoot(), "content", "tables", "Data", "cfg_hero.txt"), Encoding.UTF8);
        var sb = new StringBuilder(sample[0]).Append('\n');
        for (var i = 0; i < HeroRows; i++)
        {
            var cells = sample[1 + (i % 12)].Split('\t');
            cells[0] = (100_000 + i).ToString(CultureInfo.InvariantCulture);
            cells[2] = cells[0];
            sb.AppendJoin('\t', cells).Append('\n');
        }

        var path = Path.Combine(Path.GetTempPath(), "bench_cfg_hero_10000.txt");
        File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
        return path;
    }

    /// <summary>Serves "Data/x" from content/tables/Data/x.txt, reading the file each time as the game would.</summary>
    public static void ServeSampleTables()
    {
        var folder = Path.Combine(RepositoryRoot(), "content", "tables");
        TableSources.ReadBytes = path =>
        {
            var file = Path.Combine(folder, path + ".txt");
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        };
        TableSources.LogError = static line => throw new InvalidOperationException(line);
        TableSources.Edition = static () => 2;
    }

    /// <summary>Makes the self-loading tables read their files again on the next use (their reset is internal to the client).</summary>
    public static void ForgetSelfLoadingPools()
    {
        foreach (var type in SelfLoading)
        {
            type.GetMethod("Forget", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
        }
    }

    private static readonly Type[] SelfLoading = [typeof(StaticBulletDataPool), typeof(StaticSkillAniationInfoDataPool), typeof(StaticFuYouPaoDataPool)];
}
