/*
 * Tests loading through the static Resources class against the fixture's folder: by path and type,
 * by folder, from sprite sheets and asynchronously. Two kinds of failure are kept apart. A
 * resource that is missing or cannot be read gives null, while a corrupt picture or sound gives an
 * empty object of the requested type. Either way exactly one error naming the path must be logged,
 * which AssertOneError checks.
 */
using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Resources;
using R = Engine.Resources.Resources;

namespace Engine.Tests.Resources;

public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly ResourceFixture fixture = new();

    public void Dispose()
    {
        fixture.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Besides plain misses, the cases cover an existing resource asked for as the wrong type, a
    /// path that includes the extension, and one that climbs out of the folder.
    /// </summary>
    [Theory]
    [InlineData("Nope/Missing", typeof(TextAsset))]
    [InlineData("Nope/Missing", typeof(object))]
    [InlineData("Text/Hello", typeof(Texture2D))]
    [InlineData("Text/Hello.txt", typeof(TextAsset))]
    [InlineData("../Text/Hello", typeof(TextAsset))]
    public void MissingResourceGivesNullAndOneErrorNamingThePath(string path, Type type)
    {
        Assert.Null(R.Load(path, type));

        AssertOneError(path);
    }

    [Fact]
    public void UnreadableResourceGivesNullAndOneError()
    {
        // Loading another file first makes sure the folder is indexed while Hello.txt is still
        // there. The later load then knows the path and fails on reading, which is a different
        // case from a missing resource.
        _ = R.Load<TextAsset>("Text/Table");
        File.Delete(Path.Combine(fixture.Root, "Text/Hello.txt"));

        Assert.Null(R.Load<TextAsset>("Text/Hello"));

        AssertOneError("Text/Hello");
    }

    [Theory]
    [InlineData("Images/Bad", typeof(Texture2D))]
    [InlineData("Images/Bad", typeof(Sprite))]
    [InlineData("Sounds/Bad", typeof(AudioClip))]
    [InlineData("Sounds/BadOgg", typeof(AudioClip))]
    public void CorruptImageOrSoundGivesAnEmptyObjectAndOneError(string path, Type type)
    {
        var asset = R.Load(path, type);

        // The switch also proves the type: null or an object of another kind ends in the default
        // branch and fails.
        switch (asset)
        {
            case Texture2D t:
                Assert.False(t.HasPixels);
                break;
            case Sprite s:
                Assert.False(s.Texture.HasPixels);
                break;
            case AudioClip c:
                Assert.Equal(0, c.Frames);
                break;
            default:
                Assert.Fail($"expected a {type.Name}, got {asset}");
                break;
        }

        AssertOneError(path);
    }

    [Fact]
    public void EachKindLoadsOnceByPathWithoutExtension()
    {
        // A leading slash and, on the next line, a backslash are accepted in paths. Case does not
        // matter either, as "text/hello" further down returns the same object.
        var hello = R.Load<TextAsset>("/Text/Hello");
        var table = R.Load<TextAsset>("Text\\Table");
        var texture = R.Load("Images/Good");
        var sprite = R.Load<Sprite>("Images/Good");
        var clip = R.Load<AudioClip>("Sounds/Good");
        var data = R.Load<TuningData>("Data/Tuning");

        Assert.Equal("hello", hello!.Text);
        Assert.Equal("id,name\n1,one", table!.Text);
        Assert.Same(hello, R.Load<TextAsset>("text/hello"));
        var t = Assert.IsType<Texture2D>(texture);
        Assert.Equal((4, 2), (t.Width, t.Height));
        Assert.Same(t, sprite!.Texture);
        Assert.Equal(100, clip!.Frames);
        Assert.Equal(2.5f, data!.speed);
        Assert.Equal([1, 2, 3], data.steps);
        Assert.Same(t, data.picture);
        Assert.Equal("Tuning", data.Name);
        Assert.Same(data, R.Load<DataAsset>("Data/Tuning"));
        Assert.Equal("Data/Tuning", R.PathOf(data));
        Assert.Equal([hello, table], R.LoadAll<TextAsset>("Text"));
        // Has to stay ahead of the next line, which loads the two corrupt sounds and so logs
        // errors.
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
        Assert.Equal(["Bad", "BadOgg", "Good"], R.LoadAll<AudioClip>("Sounds").Select(c => c.Name));
        // Counts the files the fixture writes: two texts, two images, three sounds, one data asset
        // and one template. Adding a file there changes this number.
        Assert.Equal(9, R.LoadAll("").Length);
    }

    [Fact]
    public void SpriteSheetEntriesLoadByPathAndAll()
    {
        var sheet = new Texture2D(8, 4);
        fixture.Write("UI/Atlas.png", sheet.EncodeToPng());
        fixture.Write("UI/Atlas.sheet", """{"sprites": [{"name": "a", "x": 0, "y": 0, "width": 4, "height": 1}, {"name": "b", "x": 4, "y": 1, "width": 4, "height": 3}]}""");
        // The sheet and its picture were added after the fixture's first index, so a new one is
        // needed.
        fixture.Use();

        var a = R.Load<Sprite>("UI/Atlas/a");
        var all = R.LoadAll<Sprite>("UI/Atlas");

        // Sheet rectangles count rows from the top; sprites from the bottom.
        Assert.Equal(new Rect(0, 3, 4, 1), a!.Rect);
        Assert.Equal(["a", "b"], all.Select(s => s.Name));
        // The picture is 4 pixels high: "b" starts 1 row from the top and is 3 high, so its bottom
        // edge is 4 - 1 - 3 = 0. For "a" the sum is 4 - 0 - 1 = 3.
        Assert.Equal(new Rect(4, 0, 4, 3), all[1].Rect);
        Assert.Same(a, all[0]);
    }

    [Fact]
    public void AsyncLoadCompletesOnTheNextFrameAlsoWhenNothingIsFound()
    {
        var found = R.LoadAsync<TextAsset>("Text/Hello");
        var missing = R.LoadAsync("Nope/Missing", typeof(TextAsset));
        // Starts as a text rather than null, so the null found at the end proves that the handler
        // ran and was given no asset.
        object? seen = "unset";
        missing.Completed += r => seen = r.Asset;

        Assert.False(found.IsDone);
        host.StepFrames(1);

        Assert.True(found.IsDone && missing.IsDone);
        Assert.Equal("hello", ((TextAsset)found.Asset!).Text);
        Assert.Null(seen);
        AssertOneError("Nope/Missing");
    }

    [Fact]
    public void RoutineCanWaitForAnAsyncLoad()
    {
        var loader = new SceneObject("loader").AddComponent<AsyncLoader>();
        loader.StartRoutine(loader.LoadHello());

        // Leaves spare frames for the routine to start, wait for the request and resume.
        host.StepFrames(3);

        Assert.Equal("hello", loader.Text);
    }

    /// <summary>
    /// Counts the errors in the whole captured log, so a test that uses it must cause no other
    /// error; warnings do not count. The "../" is taken out of the expected path first: for
    /// "../Text/Hello" the message has to contain "Text/Hello".
    /// </summary>
    internal static void AssertOneError(string path)
    {
        var errors = Log.Captured.Where(e => e.Level == LogLevel.Error).ToArray();
        Assert.Single(errors);
        Assert.Contains(path.Replace("../", "", StringComparison.Ordinal), errors[0].Message, StringComparison.Ordinal);
    }

    private sealed class AsyncLoader : Component
    {
        public string? Text { get; private set; }

        public IEnumerator LoadHello()
        {
            var request = R.LoadAsync<TextAsset>("Text/Hello");
            // Yielding the request suspends the routine until the load is done, so the asset can
            // be read directly afterwards.
            yield return request;
            Text = ((TextAsset)request.Asset!).Text;
        }
    }
}
