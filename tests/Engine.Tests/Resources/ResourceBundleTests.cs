/*
 * Tests ResourceBundle, which turns the raw entries of a bundle into engine objects such as
 * textures, sprites, sounds, templates and data assets. The tests encode small assets in code,
 * pack them with BundleWriter, load the result from a file or from memory, and ask for assets by
 * name and type. An asset taken out once is handed out again as the same object, and the argument
 * of Unload decides whether such objects outlive the bundle. Loaded bundles are listed in a static
 * collection, so the tests unload what they open.
 */
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Tests.Resources;

public sealed class ResourceBundleTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("resource-bundle-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    internal static byte[] Png(int size, Color color)
    {
        var t = new Texture2D(size, size);
        t.Fill(color);
        return t.EncodeToPng();
    }

    internal static byte[] Wav()
    {
        var clip = AudioClip.Create("tone", 800, 1, 8000);
        // One channel of 800 frames needs exactly 800 samples; the factor 0.5 keeps them between
        // -0.5 and 0.5.
        clip.SetData(Enumerable.Range(0, 800).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray());
        return WavWriter.Encode(clip);
    }

    private const string Template =
        """{"format":"engine-objects","version":1,"roots":[{"name":"Panel","layer":5,"children":[{"name":"Child"}]}]}""";

    private static byte[] Sample()
    {
        var w = new BundleWriter();
        w.Add("icon", BundleAssetKind.Texture, Png(4, new Color(1, 0, 0)));
        w.Add("tone", BundleAssetKind.AudioClip, Wav());
        w.Add("notes", BundleAssetKind.Text, Encoding.UTF8.GetBytes("line"));
        w.Add("Panel", BundleAssetKind.Template, Encoding.UTF8.GetBytes(Template));
        // Three bytes cannot be an image. The entry itself is well formed, so the bundle opens and
        // the fault appears only when this asset is loaded.
        w.Add("broken", BundleAssetKind.Texture, [1, 2, 3]);
        return w.ToArray();
    }

    [Fact]
    public void AssetsComeOutByNameAndType()
    {
        var path = Path.Combine(dir, "a.ab");
        File.WriteAllBytes(path, Sample());
        var bundle = ResourceBundle.LoadFromFile(path)!;

        // Without a type, a texture entry gives the texture. Asking for a Sprite gives one laid
        // over that same texture, and a type that does not fit gives null.
        var texture = Assert.IsType<Texture2D>(bundle.LoadAsset("icon"));
        Assert.Equal(4, texture.Width);
        Assert.Same(texture, bundle.LoadAsset("icon", typeof(Texture2D)));
        var sprite = bundle.LoadAsset<Sprite>("icon")!;
        Assert.Same(texture, sprite.Texture);
        Assert.Null(bundle.LoadAsset("icon", typeof(AudioClip)));

        Assert.Equal(800, bundle.LoadAsset<AudioClip>("tone")!.Frames);
        Assert.Equal("line", bundle.LoadAsset<TextAsset>("notes")!.Text);

        var template = bundle.LoadTemplate("Panel")!;
        Assert.Null(template.Scene);
        Assert.Equal(5, template.Layer);
        Assert.Equal("Child", template.Transform.GetChild(0).SceneObject.Name);
        // The list holds the template that LoadTemplate already returned, not a second copy.
        Assert.Equal([template], bundle.LoadAllTemplates());
        Assert.Equal(["notes"], bundle.LoadAllAssets(typeof(TextAsset)).Cast<TextAsset>().Select(t => t.Name));

        Assert.Null(bundle.LoadAsset("missing"));
        Assert.Contains(bundle, ResourceBundle.Loaded);
        // With false, the bundle leaves the Loaded list and answers later requests with null, but
        // objects already taken out stay alive.
        bundle.Unload(false);
        Assert.DoesNotContain(bundle, ResourceBundle.Loaded);
        Assert.True(template.IsAlive);
        Assert.Null(bundle.LoadAsset("icon"));
    }

    [Fact]
    public void DataAssetsComeOutOfBundlesAsTheirOwnType()
    {
        var w = new BundleWriter();
        // The three leading bytes are a UTF-8 byte order mark, which System.Text.Json does not
        // accept in raw bytes, so it has to be removed before parsing. The JSON gives no name; the
        // asset takes that of its entry.
        w.Add("Tuning", BundleAssetKind.Data, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"type": "Engine.Tests.Resources.TuningData", "data": {"speed": 2.5}}""")]);
        var bundle = ResourceBundle.LoadFromMemory(w.ToArray(), "data")!;
        try
        {
            var data = bundle.LoadAsset<TuningData>("Tuning")!;
            Assert.Equal((2.5f, "Tuning"), (data.speed, data.Name));
            // Asking by the base type finds the same object, while an unrelated asset type gives
            // null.
            Assert.Same(data, bundle.LoadAsset("Tuning", typeof(DataAsset)));
            Assert.Null(bundle.LoadAsset("Tuning", typeof(TextAsset)));
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void UnloadWithObjectsDestroysWhatWasTakenOut()
    {
        var bundle = ResourceBundle.LoadFromMemory(Sample(), "mem")!;
        var template = bundle.LoadTemplate("Panel")!;
        var text = bundle.LoadAsset<TextAsset>("notes")!;
        bundle.Unload(true);
        Assert.False(template.IsAlive);
        Assert.False(text.IsAlive);
    }

    [Fact]
    public void BadInputGivesNoneAndAnErrorNamingTheSource()
    {
        // The captured log is static, so older entries are dropped first; otherwise one of them
        // could satisfy the checks below.
        Log.ClearCaptured();
        Assert.Null(ResourceBundle.LoadFromFile(Path.Combine(dir, "missing.ab")));
        Assert.True(Log.HasCaptured(LogLevel.Error, "missing.ab"));
        Assert.Null(ResourceBundle.LoadFromMemory([1, 2, 3], "junk.ab"));
        Assert.True(Log.HasCaptured(LogLevel.Error, "junk.ab"));
        Assert.Null(ResourceBundle.LoadFromMemory(null, "none.ab"));

        var bundle = ResourceBundle.LoadFromMemory(Sample(), "mixed.ab")!;
        Assert.Null(bundle.LoadAsset("broken"));
        // The source in the message is the bundle's name and the entry's name joined by a colon.
        Assert.True(Log.HasCaptured(LogLevel.Error, "mixed.ab:broken"));
        Assert.NotNull(bundle.LoadAsset("icon"));
        bundle.Unload(true);
    }
    [Fact]
    public void APictureWithASheetGivesItsSpritesByNameAndAllTogether()
    {
        const string sheet = """{"pixelsPerUnit": 8, "sprites": [{"name": "a", "x": 0, "y": 0, "width": 4, "height": 2, "pivot": [0.5, 0]}, {"name": "b", "x": 4, "y": 6, "width": 4, "height": 2}]}""";
        var w = new BundleWriter();
        w.Add("Units", BundleAssetKind.Texture, Png(8, new Color(0, 0, 1)));
        // A sheet belongs to the picture whose entry name it repeats with the suffix added, so
        // both entries must be named alike.
        w.Add("Units" + ResourceBundle.SheetSuffix, BundleAssetKind.SpriteSheet, Encoding.UTF8.GetBytes(sheet));
        w.Add("icon", BundleAssetKind.Texture, Png(4, new Color(1, 0, 0)));
        w.Add("Bad", BundleAssetKind.Texture, Png(4, new Color(1, 0, 0)));
        w.Add("Bad" + ResourceBundle.SheetSuffix, BundleAssetKind.SpriteSheet, Encoding.UTF8.GetBytes("{"));
        Log.ClearCaptured();
        var bundle = ResourceBundle.LoadFromMemory(w.ToArray(), "sheets.ab")!;

        // Rows from the top: "a" is the top strip of the picture, "b" the bottom one; pivots as the sheet says.
        var a = bundle.LoadAsset<Sprite>("a")!;
        // The picture is 8 pixels high, so the top strip of height 2 starts at 8 - 0 - 2 = 6
        // counted from the bottom; for "b" the sum is 8 - 6 - 2 = 0.
        Assert.Equal((0f, 6f, 4f, 2f, 8f), (a.Rect.X, a.Rect.Y, a.Rect.Width, a.Rect.Height, a.PixelsPerUnit));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), a.Pivot);
        Assert.Equal(0f, bundle.LoadAsset<Sprite>("b")!.Rect.Y);
        Assert.Same(a, bundle.LoadAsset("a"));
        Assert.Same(bundle.LoadAsset<Texture2D>("Units"), a.Texture);

        // All sprites: the sheet's cut instead of the whole picture, a picture without a sheet whole, a damaged sheet nothing.
        Assert.Equal(["a", "b", "icon"], bundle.LoadAllAssets(typeof(Sprite)).Select(s => s.Name));
        // The damaged sheet is reported under its own entry name, and its picture does not fall
        // back to one whole sprite.
        Assert.True(Log.HasCaptured(LogLevel.Error, "sheets.ab:Bad.sheet"));
        Assert.Null(bundle.LoadAsset<Sprite>("c"));
        Assert.Null(bundle.LoadAsset<TextAsset>("a"));
        bundle.Unload(true);
    }
}
