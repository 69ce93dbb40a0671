/*
 * Checks how FontEffect shows a line of story text: at once, typed out by character, or faded in,
 * and how it converts colours to and from hex. The tests build a style record with Style and a
 * label with Label, start the effect on a headless engine at 30 frames a second, and step frames
 * to watch the text, colour and completion count. The recurring rule is that a completion callback
 * runs once per start, whether the effect ends by itself, is skipped or loses its label; only an
 * unknown kind gives none.
 */
using Client.Story;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Timing;
using Engine.Ui;
using VuqPlotData;

namespace Client.Tests.Story;

public sealed class FontEffectTests
{
    /// <summary>
    /// The alpha column is in 0 to 255 units: the digits 80 are 128, so 128 / 255 is expected. Six
    /// digits mean full alpha. Null, empty, a wrong length or a digit outside hex gives opaque
    /// white instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("FF000080", 1f, 0f, 0f, 128f)]
    [InlineData("00FF00", 0f, 1f, 0f, 255f)]
    [InlineData("", 1f, 1f, 1f, 255f)]
    [InlineData(null, 1f, 1f, 1f, 255f)]
    [InlineData("GG0000", 1f, 1f, 1f, 255f)]
    [InlineData("12345", 1f, 1f, 1f, 255f)]
    public void HexToColorReadsSixOrEightDigitsElseWhite(string? hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a / 255f), FontEffect.HexToColor(hex));

    [Fact]
    public void ColorToHexRoundsHalvesUpAndLeavesAlphaOut()
    {
        // 0.5 × 255 = 127.5 is rounded up to 128, which is 80 in hex.
        Assert.Equal("FF8000", FontEffect.ColorToHex(new Color(1f, 0.5f, 0f, 1f)));
        Assert.Equal("000000", FontEffect.ColorToHex(new Color(0f, 0f, 0f, 0.2f)));
    }

    [Fact]
    public void NoneShowsTheTextAndCompletesBeforeStartReturns()
    {
        using var host = HeadlessHost.Start();
        var label = Label(out _);
        var done = 0;
        // No frame is stepped in this test, so text, style and callback must all be done inside
        // Start.
        var effect = new FontEffect(Style(FontEffect.ExcessiveType.None, 0f));
        effect.Start(label, "hello", () => done++);
        Assert.Equal(("hello", 1, false), (label.Text, done, effect.IsPlaying));
        Assert.Equal(28f, label.FontSize);
        Assert.Equal(FontEffect.HexToColor("FFCC00"), label.Color);
    }

    [Fact]
    public void TyperRevealsTwoCharactersBehindTheHeadAndCompletesOnce()
    {
        using var host = HeadlessHost.Start();
        var label = Label(out var outline);
        var done = 0;
        var effect = new FontEffect(Style(FontEffect.ExcessiveType.typer, 0.2f));
        effect.Start(label, "ab", () => done++);
        // The first character is there from the start but with alpha 00, so it takes its place in
        // the layout before it can be seen.
        Assert.Equal("<color=#FFCC0000>a</color>", label.Text);
        Assert.True(effect.IsPlaying);
        Assert.True(outline.Enabled);
        Assert.Equal(new System.Numerics.Vector2(2f, 2f), outline.EffectDistance);

        // 30 frames a second; the head first moves a frame after the start, then one character a frame, and the
        // last character reaches 255 on the eighth pass.
        var texts = new List<string>();
        for (var frame = 1; frame <= 8; frame++)
        {
            host.StepFrames(1);
            texts.Add(label.Text);
        }

        // The text is fully opaque after the eighth frame, yet the callback comes only on the
        // ninth.
        Assert.Equal(0, done);
        Assert.Equal("<color=#FFCC0000>a</color>", texts[0]);
        // 55 in hex is 85, a third of 255: a character gains a third of its opacity while the next
        // one enters at 00.
        Assert.Equal("<color=#FFCC0055>a</color><color=#FFCC0000>b</color>", texts[1]);
        Assert.Equal("<color=#FFCC00ff>ab</color>", texts[^1]);
        Assert.Equal("ab", label.PlainText);
        host.StepFrames(1);
        // The label colour ends as white here because the typed text carries the record's colour
        // in its tags. After Skip the text has no tags, so the label itself takes that colour.
        Assert.Equal((1, false, Color.White), (done, effect.IsPlaying, label.Color));
        host.StepFrames(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void SkipCompletesOnceAndShowsThePlainTextInTheRecordColour()
    {
        using var host = HeadlessHost.Start();
        var label = Label(out _);
        var done = 0;
        var effect = new FontEffect(Style(FontEffect.ExcessiveType.typer, 0.5f));
        effect.Start(label, "a longer line", () => done++);
        host.StepFrames(3);
        effect.Skip();
        // The second call finds nothing playing and must not run the callback again.
        effect.Skip();
        Assert.Equal(("a longer line", 1, false), (label.Text, done, effect.IsPlaying));
        Assert.Equal(FontEffect.HexToColor("FFCC00"), label.Color);
        // Long enough for the whole line to have been typed; a typewriter still running would
        // overwrite the plain text.
        host.StepFrames(60);
        Assert.Equal(("a longer line", 1), (label.Text, done));
    }

    [Fact]
    public void TimeScaleZeroHoldsTheTypewriter()
    {
        using var host = HeadlessHost.Start();
        var label = Label(out _);
        var effect = new FontEffect(Style(FontEffect.ExcessiveType.typer, 0.5f));
        effect.Start(label, "abcdef", null);
        host.StepFrames(2);
        Time.TimeScale = 0f;
        // One frame at scale 0 passes before the snapshot, so only fully held frames are compared.
        host.StepFrames(1);
        var held = label.Text;
        host.StepFrames(10);
        Time.TimeScale = 1f;
        Assert.Equal(held, label.Text);
    }

    [Fact]
    public void GradientFadesTheLabelInAndStopsWhenTheLabelGoes()
    {
        using var host = HeadlessHost.Start();
        var label = Label(out _);
        var done = 0;
        var effect = new FontEffect(Style(FontEffect.ExcessiveType.Gradient, 1f));
        effect.Start(label, "fade", () => done++);
        // 15 frames are half of the 1 s fade, so alpha is near 0.5. The 20 frames after that pass
        // its end at frame 30.
        host.StepFrames(15);
        Assert.InRange(label.Color.A, 0.3f, 0.7f);
        Assert.Equal("fade", label.Text);
        host.StepFrames(20);
        Assert.InRange(label.Color.A, 1f, 1.01f);
        Assert.Equal((1, false), (done, effect.IsPlaying));

        // The same effect object is started again. Its label is destroyed after 5 frames, and the
        // callback must still come, making 2 in all, so that a caller waiting for the end is not
        // left hanging.
        effect.Start(label, "again", () => done++);
        host.StepFrames(5);
        EngineObject.Destroy(label.SceneObject);
        host.StepFrames(40);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// With no characters or a negative speed the typing would have no end to reach, so the whole
    /// text is shown and completed inside Start.
    /// </summary>
    [Theory]
    [InlineData("", 0.2f)]
    [InlineData("text", -1f)]
    public void TyperThatCouldNeverEndCompletesAtOnce(string text, float speed)
    {
        using var host = HeadlessHost.Start();
        var label = Label(out _);
        var done = 0;
        var effect = new FontEffect(Style(FontEffect.ExcessiveType.typer, speed));
        effect.Start(label, text, () => done++);
        Assert.Equal((text, 1, false), (label.Text, done, effect.IsPlaying));
    }

    [Fact]
    public void WithoutARecordTheLabelKeepsItsStyleAndAnUnknownKindNeverCompletes()
    {
        using var host = HeadlessHost.Start();
        var label = Label(out _);
        label.FontSize = 17f;
        var done = 0;
        new FontEffect(null).Start(label, "as is", () => done++);
        Assert.Equal(("as is", 17f, 1), (label.Text, label.FontSize, done));

        // A kind outside the enum leaves the label alone: it keeps the text of the previous
        // effect, and the count stays at 1.
        var odd = new FontEffect(Style((FontEffect.ExcessiveType)7, 0.2f));
        odd.Start(label, "never", () => done++);
        host.StepFrames(30);
        Assert.Equal(("as is", 1), (label.Text, done));
    }

    /// <summary>
    /// The record stores the kind as a plain int, which is why a value outside the enum can get
    /// through to FontEffect.
    /// </summary>
    private static OneFontEffect Style(FontEffect.ExcessiveType kind, float speed) =>
        new() { fontSize = 28, color = "FFCC00", excessiveType = (int)kind, excessiveSpeed = speed, outlineSize = 2f, outlineColor = "000000" };

    private static UiText Label(out Outline outline)
    {
        var obj = new SceneObject("label");
        outline = obj.AddComponent<Outline>();
        // Switched off first, so that a test can tell whether the effect turned it on.
        outline.Enabled = false;
        return obj.AddComponent<UiText>();
    }
}
