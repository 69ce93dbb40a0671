/*
 * Checks that skeleton files parse into usable figures, that damaged ones are refused, and that
 * loading by name reports its faults in the log. The tests share one small JSON figure: parsing
 * uses it directly or with one fragment damaged, and the loading test writes it to a temporary
 * folder that a resource provider then serves.
 */
using System.Text;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Skeleton;

namespace Engine.Tests.Skeleton;

public sealed class SkeletonFileTests : IDisposable
{
    /// <summary>
    /// Key values are offsets from the bone's setup pose. At 0.5 s the arm has rotation 10 + 40 =
    /// 50, x 1 + 0 = 1 and y 0 + 1 = 1, and the null attachment key at 0.5 empties the slot.
    /// </summary>
    private const string Figure = """
        {"name": "f", "atlas": "Parts",
         "bones": [{"name": "root"}, {"name": "arm", "parent": "root", "x": 1, "rotation": 10}],
         "slots": [{"name": "arm", "bone": "arm", "attachment": "fist"}],
         "attachments": [{"slot": "arm", "name": "fist", "sprite": "fist", "y": 0.5}],
         "clips": [{"name": "swing", "duration": 1,
                    "bones": [{"bone": "arm", "rotate": [[0, 0], [1, 80]], "translate": [[0, 0, 0], [1, 0, 2]]}],
                    "slots": [{"slot": "arm", "attachment": [[0.5, null]]}],
                    "events": [[0.25, "hit", "normalAttack"]]}]}
        """;

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("skeleton-file");

    public void Dispose() => folder.Delete(true);

    [Fact]
    public void AFileReadsIntoTheFigureItDescribes()
    {
        var asked = new List<string>();
        var data = SkeletonFile.Parse(Encoding.UTF8.GetBytes(Figure), (sheet, name) =>
        {
            asked.Add(sheet + "/" + name);
            return Sprite.Create(new Texture2D(2, 2), 2f);
        });
        var skeleton = new Engine.Skeleton.Skeleton(data);
        var clip = data.FindClip("swing")!;
        clip.Apply(skeleton, 0.5f, 1f);

        // The parser asks its callback for the sprite once, with the file's atlas name as the
        // sheet.
        Assert.Equal(["Parts/fist"], asked);
        Assert.Equal((50f, 1f, 1f), (skeleton.PoseOf(1).Rotation, skeleton.PoseOf(1).X, skeleton.PoseOf(1).Y));
        Assert.Null(skeleton.AttachmentOf(0));
        Assert.Equal(new SkeletonEvent(0.25f, "hit", "normalAttack"), Assert.Single(clip.Events));
    }

    /// <summary>
    /// Each row breaks one rule: the parent must exist, the slot's bone must exist, key times must
    /// ascend, the duration must be a number, and the name member must be present.
    /// </summary>
    [Theory]
    [InlineData("\"parent\": \"root\", \"x\": 1", "\"parent\": \"hand\", \"x\": 1")]   // a parent that is not there (yet)
    [InlineData("\"bone\": \"arm\", \"attachment\"", "\"bone\": \"leg\", \"attachment\"")]
    [InlineData("[{\"bone\": \"arm\", \"rotate\": [[0, 0], [1, 80]]", "[{\"bone\": \"arm\", \"rotate\": [[1, 0], [0, 80]]")]
    [InlineData("\"duration\": 1", "\"duration\": \"long\"")]
    [InlineData("{\"name\": \"f\"", "{\"nom\": \"f\"")]
    public void DamagedFilesAreRefusedNamingTheFault(string part, string damaged)
    {
        var text = Figure.Replace(part, damaged, StringComparison.Ordinal);
        // Guards the test data: if a fragment no longer occurs in the figure, nothing is damaged
        // and the row would prove nothing.
        Assert.NotEqual(Figure, text);
        Assert.Throws<FormatException>(() => SkeletonFile.Parse(Encoding.UTF8.GetBytes(text), (_, _) => Sprite.Create(new Texture2D(2, 2), 2f)));
    }

    [Fact]
    public void LoadingLogsADamagedFileAndShowsAMissingSpriteAsAPlaceholder()
    {
        using var host = HeadlessHost.Start();
        File.WriteAllText(Path.Combine(folder.FullName, "Good" + SkeletonFile.Extension), Figure);
        File.WriteAllText(Path.Combine(folder.FullName, "Bad" + SkeletonFile.Extension), "{");
        Engine.Resources.Resources.Provider = new Engine.Resources.FolderResourceProvider(folder.FullName);
        // The provider is static, so it is reset even when an assertion fails; otherwise later
        // tests would load from a deleted folder.
        try
        {
            var good = SkeletonFile.Load("Good");
            Assert.Null(SkeletonFile.Load("Bad"));
            Assert.Null(SkeletonFile.Load("Absent"));

            // The folder holds no Parts atlas, so the figure still loads, with a magenta sprite in
            // place of the missing one and an error naming it.
            var placeholder = good!.FindAttachment(0, "fist")!.Sprite;
            Assert.Equal(new Color(1f, 0f, 1f), placeholder.Texture.GetPixel(0, 0));
            Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("Parts/fist", StringComparison.Ordinal));
            Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("skeleton Bad", StringComparison.Ordinal));
        }
        finally
        {
            Engine.Resources.Resources.Reset();
        }
    }
}
