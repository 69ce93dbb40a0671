using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class GlyphAtlasTests
{
    // A 16x8 picture: 'A' is a solid 4x6 block at (0,0), the box an outline at (8,0); line 10 pixels, ascent 8.
    private const string Metrics = """
        {"size":8,"ascent":8,"descent":2,"lineHeight":10,"width":16,"height":8,
         "glyphs":[[32,0,0,0,0,0,0,3],[65,0,0,4,6,0,6,5],[0,8,0,4,6,0,6,6]]}
        """;

    [Fact]
    public void MissingCharactersDrawAsTheBoxAndAreLoggedOnce()
    {
        using var host = HeadlessHost.Start();
        GlyphAtlas atlas = Fixture();
        var layout = new TextLayout();

        // Line 20 pixels: scale 2. "A A" is 5+3+5 = 13 atlas pixels wide, so the pen starts 13 pixels left of centre.
        ReadOnlySpan<GlyphQuad> quads = layout.Layout(atlas, "A A", new Vector2(100, 50), 20f);
        Assert.Equal([new GlyphQuad(87, 44, 95, 56, 0, 0, 4, 6), new GlyphQuad(103, 44, 111, 56, 0, 0, 4, 6) { Index = 2 }], quads.ToArray());

        GlyphQuad box = layout.Layout(atlas, "A\u4E2D", new Vector2(100, 50), 20f)[1];
        layout.Layout(atlas, "\u4E2D\u4E2D", new Vector2(100, 50), 20f);
        Assert.Equal((8, 0), (box.SourceX, box.SourceY));
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("U+4E2D", StringComparison.Ordinal));
    }

    [Fact]
    public void LinesStackAroundTheCentre()
    {
        using var host = HeadlessHost.Start();
        ReadOnlySpan<GlyphQuad> quads = new TextLayout().Layout(Fixture(), "A\nA", new Vector2(0, 100), 10f);

        // Two 10-pixel lines centred on y 100: baselines at 98 and 108, glyph tops 6 above them.
        Assert.Equal([92f, 102f], new[] { quads[0].Top, quads[1].Top });
    }

    [Theory]
    [InlineData("{\"width\":16}")]
    [InlineData("{\"size\":8,\"ascent\":8,\"lineHeight\":10,\"width\":16,\"height\":8,\"glyphs\":[[65,12,0,8,6,0,6,5],[0,8,0,4,6,0,6,6]]}")]
    [InlineData("{\"size\":8,\"ascent\":8,\"lineHeight\":10,\"width\":16,\"height\":8,\"glyphs\":[[65,0,0,4,6,0,6,5]]}")]
    [InlineData("not json")]
    public void DamagedMetricsAreRefused(string metrics) =>
        Assert.Throws<FormatException>(() => GlyphAtlas.Parse(new Texture2D(16, 8), Encoding.UTF8.GetBytes(metrics)));

    [Fact]
    public void TheSoftwareRendererDrawsTextInItsTint()
    {
        using var host = HeadlessHost.Start();
        GlyphAtlas.Shared = Fixture();
        try
        {
            var list = new DrawList();
            list.Add(new DrawCommand { Kind = DrawKind.Text, Text = "A", FontSize = 2f, Tint = Color.Red, World = Matrix4x4.Identity });
            Texture2D image = new SoftwareRenderer().Render(list, new CameraView(Vector2.Zero, 5f, 100, 100, Color.Black));

            // 10 pixels per unit: a 20-pixel line, the 8x12 block of 'A' centred left to right on the origin.
            Assert.Equal(Color.Red, image.GetPixel(50, 50));
            Assert.Equal(Color.Black, image.GetPixel(40, 50));
        }
        finally
        {
            GlyphAtlas.Shared = null;
        }
    }

    private static GlyphAtlas Fixture()
    {
        var picture = new Texture2D(16, 8);
        for (int y = 0; y < 6; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                // Rows are stored top first; GetPixel counts from the bottom.
                picture.SetPixel(x, 7 - y, Color.White);
                picture.SetPixel(8 + x, 7 - y, x is 0 or 3 || y is 0 or 5 ? Color.White : new Color(1f, 1f, 1f, 0f));
            }
        }

        return GlyphAtlas.Parse(picture, Encoding.UTF8.GetBytes(Metrics));
    }
}
