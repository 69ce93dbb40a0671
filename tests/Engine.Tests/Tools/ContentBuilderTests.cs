/*
 * Runs the content builder on the repository's content folder, or on small broken manifests, and
 * checks the output. Tests that edit sources work on a copy, and every build writes below a
 * temporary folder that is deleted afterwards. Outputs are compared through Snapshot, which maps
 * relative paths to file contents, while other tests load the result through
 * FolderResourceProvider as a game would.
 */
using ContentBuilder;
using Engine.Audio;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Tests.Tools;

public sealed class ContentBuilderTests : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("content");

    public void Dispose() => work.Delete(true);

    [Fact]
    public void BuildIsDeterministicSkipsWhenUnchangedAndDropsStaleFiles()
    {
        var source = CopyOfContent();
        var first = Path.Combine(work.FullName, "a");
        var second = Path.Combine(work.FullName, "b");

        Assert.True(new Builder(source, first).Build(force: false) > 0);
        // The second output is not built again after this, so it serves as the baseline for the
        // edits below.
        Assert.True(new Builder(source, second).Build(force: false) > 0);
        Assert.Equal(Snapshot(first), Snapshot(second));
        // Build returns how much it did; zero means it found the output up to date with its
        // sources.
        Assert.Equal(0, new Builder(source, first).Build(force: false));

        var manifest = Path.Combine(source, Builder.ManifestName);
        // Renaming an entry in the manifest must remove the old output and write the same bytes
        // under the new name.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"Sounds/Chime\"", "\"Sounds/Bell\"", StringComparison.Ordinal));
        Assert.True(new Builder(source, first).Build(force: false) > 0);
        Assert.False(File.Exists(Path.Combine(first, "Sounds", "Chime.wav")));
        Assert.Equal(Snapshot(second)["Sounds/Chime.wav"], Snapshot(first)["Sounds/Bell.wav"]);

        // An art source is a source too: a changed colour redraws its atlas, and only that one.
        var units = Path.Combine(source, "art", "Units.json");
        File.WriteAllText(units, File.ReadAllText(units).Replace("#3C78F0", "#3060D0", StringComparison.Ordinal));
        Assert.True(new Builder(source, first).Build(force: false) > 0);
        var redrawn = Snapshot(first);
        Assert.NotEqual(Snapshot(second)["HotUpdate/battle/Atlas/Soldiers.png"], redrawn["HotUpdate/battle/Atlas/Soldiers.png"]);
        // Comparing a second atlas shows that the colour change stays within the atlas whose
        // source was edited.
        Assert.Equal(Snapshot(second)["HotUpdate/battle/Atlas/Battlefield.png"], redrawn["HotUpdate/battle/Atlas/Battlefield.png"]);
    }

    // A missing or damaged art source fails the build with one line that names it.
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"width\": ")]
    [InlineData("{ \"ships\": { \"sails\": 3 } }")]
    public void AMissingOrDamagedArtSourceFailsNamingTheFile(string? text)
    {
        var source = CopyOfContent();
        var field = Path.Combine(source, "art", "Field.json");
        // A null row stands for the missing file; the other rows overwrite it with cut-off JSON or
        // with JSON of the wrong shape.
        if (text is null)
        {
            File.Delete(field);
        }
        else
        {
            File.WriteAllText(field, text);
        }

        var e = Assert.Throws<ContentException>(() => new Builder(source, Path.Combine(work.FullName, "out")).Build(force: false));
        // The message starts with the path relative to the source folder, with forward slashes on
        // every platform.
        Assert.StartsWith("art/Field.json: ", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The rows are a path that climbs out of the output, one with a drive, and an empty one.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("C:/drive")]
    [InlineData("")]
    public void ManifestPathsMustStayInsideTheOutput(string path)
    {
        var source = Path.Combine(work.FullName, "bad");
        Directory.CreateDirectory(source);
        // With two dollar signs, double braces insert the value and single braces stay literal
        // JSON.
        File.WriteAllText(Path.Combine(source, Builder.ManifestName), $$"""{"sounds": [{"path": "{{path}}"}]}""");

        Assert.Throws<ContentException>(() => new Builder(source, Path.Combine(work.FullName, "out")).Build(force: false));
        Assert.False(Directory.Exists(Path.Combine(work.FullName, "outside")));
    }

    [Fact]
    public void BuiltContentLoadsAsResources()
    {
        var output = Path.Combine(work.FullName, "built");
        // Builds straight from the repository's folder, which is fine here because the test
        // changes no source.
        new Builder(FindContent(), output).Build(force: true);
        using var host = HeadlessHost.Start();
        var provider = new FolderResourceProvider(output);

        var ship = (Texture2D)provider.Load("Images/Ship", typeof(Texture2D))!;
        var tone = (AudioClip)provider.Load("Sounds/Tone", typeof(AudioClip))!;
        var gray = (Sprite)provider.Load("UI/Buttons/btn_gray", typeof(Sprite))!;
        var unit = (SceneObject)provider.Load("Templates/TestUnit", typeof(SceneObject))!;

        Assert.Equal((64, 64, true), (ship.Width, ship.Height, ship.HasPixels));
        Assert.Equal(8820, tone.Frames);
        Assert.Equal(new Rect(48, 0, 48, 24), gray.Rect);
        // Pixel (72, 12) is the centre of the button's rectangle: 48 + 48 / 2 across and 24 / 2
        // up.
        Assert.Equal(0.5f, gray.Texture.GetPixel(72, 12).G, 1);
        // The template's sprite must share the texture loaded above, not hold a second copy of it.
        Assert.Same(ship, unit.GetComponent<SpriteRenderer>()!.Sprite!.Texture);
        Assert.Equal(2, unit.Transform.ChildCount);
        Assert.NotNull(provider.FindScene("Launch"));
        // Warnings and errors both count as failure, so content that loads but complains is caught
        // too.
        Assert.DoesNotContain(Log.Captured, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a font at all")]
    public void AMissingOrDamagedFontFailsNamingTheFile(string? fontBytes)
    {
        var source = Path.Combine(work.FullName, "fonts");
        Directory.CreateDirectory(source);
        var font = Path.Combine(source, "face.ttf");
        // A null row writes no file, which leaves the manifest naming a font that doesn't exist.
        if (fontBytes != null)
        {
            File.WriteAllText(font, fontBytes);
        }

        File.WriteAllText(Path.Combine(source, Builder.ManifestName), """{"glyphs": {"font": "face.ttf", "scan": ["."]}}""");

        var e = Assert.Throws<ContentException>(() => new Builder(source, Path.Combine(work.FullName, "out")).Build(force: false));
        // The message must hold the font's full path, still on a single line.
        Assert.Contains(font, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void TheGlyphAtlasHoldsEveryCharacterOfTheSampleTextsAndHeroNames()
    {
        var content = FindContent();
        var output = Path.Combine(work.FullName, "glyphs");
        new Builder(content, output).Build(force: true);
        var provider = new FolderResourceProvider(output);
        var picture = (Texture2D)provider.Load(GlyphAtlas.DefaultPath, typeof(Texture2D))!;
        // The metrics lie beside the picture under the same path with "Metrics" added; the atlas
        // needs both.
        var metrics = (TextAsset)provider.Load(GlyphAtlas.DefaultPath + "Metrics", typeof(TextAsset))!;
        var atlas = GlyphAtlas.Parse(picture, metrics.Bytes);

        var texts = string.Concat(
            File.ReadAllText(Path.Combine(content, "tables", "Data", "cfg_errcode.txt")),
            File.ReadAllText(Path.Combine(content, "BuiltIn", "HotUpdate", "Localization.txt")),
            File.ReadAllText(Path.Combine(content, "BuiltIn", "Fix", "FixLocalization.txt")));
        // Works on runes rather than chars, so a character stored as a surrogate pair is looked up
        // once by its full code point. Control characters and U+FEFF have no glyph to draw and are
        // skipped. The missing ones are listed, so a failure shows which they are.
        var missing = texts.EnumerateRunes().Where(r => !System.Text.Rune.IsControl(r) && r.Value != 0xFEFF && !atlas.Contains(r.Value)).Select(r => r.ToString()).Distinct();
        Assert.Empty(missing);
        Assert.True(atlas.Contains('烈'), "the sample hero names are Chinese");
    }

    /// <summary>
    /// Gives a test its own sources to edit. The target name is fixed and File.Copy refuses to
    /// overwrite, so call it at most once per test.
    /// </summary>
    private string CopyOfContent()
    {
        var target = Path.Combine(work.FullName, "src");
        var from = FindContent();
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return target;
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder with a content directory that holds the
    /// manifest; checking for the manifest passes over unrelated directories of that name.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, Builder.ManifestName)))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Keys use forward slashes so that tests can name files the same way on every platform.
    /// Contents become hex text, which compares by value, and the builder's stamp file is left out
    /// because it isn't content.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(Builder.StampName, StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), f => Convert.ToHexString(File.ReadAllBytes(f)));
}
