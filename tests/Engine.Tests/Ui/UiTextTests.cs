/*
 * Checks the path from marked-up text to draw calls, and the canvas scale that fits a camera's
 * view. The markup test calls the parser directly and needs no host. The other two start a
 * headless host, build their objects and step a frame before they read the draws or the canvas,
 * because those results are produced by the step.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class UiTextTests
{
    /// <summary>
    /// Differs from every colour named in the markup, so an uncoloured character can't be mistaken
    /// for a tagged one.
    /// </summary>
    private static readonly Color Base = new(0.2f, 0.4f, 0.6f, 1f);

    /// <summary>
    /// Each row gives the markup, the shown text and one colour letter per shown character. Closing
    /// a nested colour returns to the outer one, as in "hGhB". Unknown tags, unmatched closers and
    /// malformed colours stay as literal text, 20 characters in both such rows, while an unclosed
    /// colour runs to the end.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "BBBBB")]
    [InlineData("<color=#FF0000ff>ab</color>c", "abc", "RRB")]
    [InlineData("<color=#ff000080>a<color=#00FF00>b</color>c</color>d", "abcd", "hGhB")]
    [InlineData("<b>bo</b><i>l</i><size=20>d</size>", "bold", "BBBB")]
    [InlineData("</color><u>x</u></b>", "</color><u>x</u></b>", "BBBBBBBBBBBBBBBBBBBB")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>", "BBBBBBBBBBBBBBBBBBBB")]
    [InlineData("a<color=red>b", "ab", "BR")]
    public void MarkupGivesTheShownCharactersAndTheirColours(string markup, string shown, string colours)
    {
        var plain = new StringBuilder();
        var list = new List<Color>();
        RichText.Parse(markup, Base, plain, list);
        Assert.Equal(shown, plain.ToString());
        // 'h' is red at half alpha: hex 80 is 128, so A is 128 / 255. A colour outside the list
        // gives '?', which no row expects, so it fails the comparison.
        var codes = string.Concat(list.Select(c => c == Base ? 'B' : c == Color.Red ? 'R' : c == Color.Green ? 'G' : c == Color.Red with { A = 128 / 255f } ? 'h' : '?'));
        Assert.Equal(colours, codes);
    }

    [Fact]
    public void TextDrawsItsCharactersWithTheirAlphaAndAnOutlineBehind()
    {
        using var host = HeadlessHost.Start();
        var obj = new SceneObject("line");
        obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var text = obj.AddComponent<UiText>();
        text.FontSize = 2f;
        text.Alignment = TextAlignment.Left;
        text.Color = Color.White;
        text.Text = "A<color=#ffffff40>B</color>";
        var outline = obj.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        outline.EffectDistance = new Vector2(0.1f, 0.1f);
        host.StepFrames(1);

        var draws = host.Draws.AsSpan().ToArray().Where(d => d.Kind == DrawKind.Text).ToList();
        // The outline adds four copies to the one front text.
        Assert.Equal(5, draws.Count);
        // The outline copies start with black, so a white first character picks out the front
        // text; Single fails if there are more.
        var front = draws.Single(d => d.TextColors![0] == Color.White);
        Assert.Equal("AB", front.Text);
        // Hex 40 is 64, so B is drawn at 64 / 255; the outline behind B must fade by the same
        // amount.
        Assert.Equal(64 / 255f, front.TextColors![1].A, 4);
        Assert.All(draws.Where(d => d.Order < front.Order), d => Assert.Equal(Color.Black with { A = 64 / 255f }, d.TextColors![1]));

        // Left-aligned: the line's middle stands half its width right of the object, in the object's scale.
        Assert.Equal(text.RectWidth * 0.5f * 2f, front.Position.X, 4);
        // Font size 2 times the object's scale of 2.
        Assert.Equal(4f, front.FontSize);
        // With a width of zero the position check above would hold for text that was never
        // measured.
        Assert.True(text.RectWidth > 0f);

        outline.Enabled = false;
        host.StepFrames(1);
        Assert.Single(host.Draws.AsSpan().ToArray(), d => d.Kind == DrawKind.Text);
    }

    [Fact]
    public void CanvasScalerFitsTheReferenceHeightToTheCameraView()
    {
        using var host = HeadlessHost.Start();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Transform.Position = new Vector3(3f, 4f, -10f);
        var canvas = new SceneObject("canvas").AddComponent<CanvasScaler>();
        host.StepFrames(1);
        // A half height of 5 gives a view 10 units high, shared among 640 canvas units: 0.015625
        // each.
        Assert.Equal(10f / 640f, canvas.Transform.LocalScale.Y, 6);
        Assert.Equal(new Vector3(3f, 4f, 0f), canvas.Transform.Position);
        Assert.Equal(640f, canvas.RectHeight);
        // The width follows the screen's aspect ratio, read from Screen because this test sets no
        // size.
        Assert.Equal(640f * Screen.Width / Screen.Height, canvas.RectWidth, 3);
    }
}
