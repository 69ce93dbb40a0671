using System.Collections;
using System.Globalization;
using System.Text;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Timing;
using Engine.Ui;
using VuqPlotData;

namespace Client.Story;

/// <summary>
/// Styles one UI text from a <see cref="OneFontEffect"/> and reveals a text in it: at once, by fading the whole
/// label in, or as a typewriter whose new characters fade in behind a moving head. The fades run on the tween host
/// and the completion callback runs at most once per <see cref="Start"/> (by the end, by <see cref="Skip"/>, or
/// at once). Main thread only.
/// </summary>
public sealed class FontEffect
{
    private static readonly string[] FontPaths =
    [
        "Font/6PXBUS_0", "Font/MFYaYuan_Noncommercial-Regular", "Font/SIMYOU", "Font/XinHei", "Font/zaoziheiti", "Font/MStiffHei_PRC_UltraBold",
    ];

    private readonly StringBuilder markup = new();
    private UiText? text;
    private string content = "";
    private Action? onComple;
    private Routine? curRunTask;
    private float dt = 0.01f;
    private float showingTime;

    /// <summary>Stores the record; none styles nothing and shows texts at once.</summary>
    public FontEffect(OneFontEffect? data) => effectData = data;

    /// <summary>The reveal kinds of <see cref="OneFontEffect.excessiveType"/>.</summary>
    public enum ExcessiveType
    {
        None = 0,
        Gradient = 1,
        typer = 2,
    }

    public OneFontEffect? effectData { get; }

    /// <summary>True while a fade or typewriter runs and its label still exists.</summary>
    public bool IsPlaying => curRunTask is { IsDone: false } && text is { IsAlive: true };

    /// <summary>The font of a font number 0 to 5, or none (also for any other number).</summary>
    public static Font? GetFont(int fontType) =>
        fontType >= 0 && fontType < FontPaths.Length ? HotResources.Load<Font>(FontPaths[fontType]) : null;

    /// <summary>Colour from "RRGGBB" or "RRGGBBAA"; opaque white for anything else.</summary>
    public static Color HexToColor(string? colorHex)
    {
        if (colorHex is null || colorHex.Length < 6)
        {
            return Color.White;
        }

        var alpha = 255;
        if (!Channel(colorHex, 0, out var r) || !Channel(colorHex, 2, out var g) || !Channel(colorHex, 4, out var b)
            || (colorHex.Length >= 8 && !Channel(colorHex, 6, out alpha)))
        {
            return Color.White;
        }

        return new Color(r / 255f, g / 255f, b / 255f, alpha / 255f);
    }

    /// <summary>Six uppercase hexadecimal digits of red, green and blue (each × 255 to the nearest); alpha is not written.</summary>
    public static string ColorToHex(Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"{Byte(color.R):X2}{Byte(color.G):X2}{Byte(color.B):X2}");

    /// <summary>Styles <paramref name="label"/> and starts revealing <paramref name="text"/>; a running reveal is stopped first.</summary>
    public void Start(UiText? label, string? text, Action? onComple)
    {
        this.text = label;
        content = text ?? "";
        this.onComple = onComple;
        if (label is not { IsAlive: true })
        {
            Log.Error("FontEffect: no label to show \"" + content + "\" in");
            Finish();
            return;
        }

        if (curRunTask is { IsDone: false } running)
        {
            EnumRoutine.Instance.StopRoutine(running);
        }

        if (effectData is not { } data)
        {
            // No style record: the label's own style, shown at once.
            label.Text = content;
            Finish();
            return;
        }

        Style(label, data);
        var color = HexToColor(data.color);
        switch ((ExcessiveType)data.excessiveType)
        {
            case ExcessiveType.None:
                label.Text = content;
                Finish();
                break;
            case ExcessiveType.Gradient:
                label.Text = content;
                curRunTask = EnumRoutine.Instance.ToColor(color with { A = 0f }, color, data.excessiveSpeed, 0f, SetFade, Finish);
                break;
            case ExcessiveType.typer:
                curRunTask = Play(content);
                break;
            default:
                // An unknown reveal kind shows nothing new and never completes.
                break;
        }
    }

    /// <summary>Finishes a running reveal at once: the callback, then the whole plain text in the record colour.</summary>
    public void Skip()
    {
        if (curRunTask is not { IsDone: false } running || text is not { IsAlive: true } label)
        {
            return;
        }

        var done = onComple;
        onComple = null;
        done?.Invoke();
        EnumRoutine.Instance.StopRoutine(running);
        curRunTask = null;
        label.Color = HexToColor(effectData?.color);
        label.Text = content;
    }

    /// <summary>Starts the typewriter for <paramref name="str"/> on the tween host.</summary>
    public Routine Play(string str)
    {
        dt = 0.01f;
        showingTime = effectData?.excessiveSpeed ?? 0f;
        return EnumRoutine.Instance.StartRoutine(Typer(str ?? ""));
    }

    private static bool Channel(string hex, int at, out int value) =>
        int.TryParse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    private static int Byte(float channel) => Math.Clamp((int)MathF.Round(channel * 255f, MidpointRounding.AwayFromZero), 0, 255);

    private static void Style(UiText label, OneFontEffect data)
    {
        label.FontSize = data.fontSize;
        label.Color = HexToColor(data.color);
        label.Font = GetFont(data.fontType);
        if (label.GetComponent<Outline>() is { } outline)
        {
            outline.Enabled = data.outlineSize > 0f;
            if (outline.Enabled)
            {
                outline.EffectDistance = new System.Numerics.Vector2(data.outlineSize, data.outlineSize);
                outline.EffectColor = HexToColor(data.outlineColor);
            }
        }
    }

    // A fade whose label is gone stops there (and still completes once).
    private void SetFade(Color color)
    {
        if (text is { IsAlive: true } label)
        {
            label.Color = color;
            return;
        }

        if (curRunTask is { } running)
        {
            EnumRoutine.Instance.StopRoutine(running);
        }

        Finish();
    }

    private void Finish()
    {
        curRunTask = null;
        var done = onComple;
        onComple = null;
        done?.Invoke();
    }

    private IEnumerator Typer(string str)
    {
        if (showingTime == 0f)
        {
            showingTime = 0.01f;
        }

        var label = text;
        if (label is not { IsAlive: true })
        {
            yield break;
        }

        if (str.Length == 0 || showingTime < 0f)
        {
            // The last character could never reach full alpha: shown whole at once instead of running until skipped.
            label.Text = str;
            Finish();
            yield break;
        }

        var startTime = Time.TimeSinceStart;
        var dTime = startTime;
        var index = 0;
        var a = 0;
        var start = false;
        var hex = ColorToHex(label.Color);
        while (index < str.Length || a < 255)
        {
            if (!label.IsAlive)
            {
                break;
            }

            markup.Clear();
            var now = Time.TimeSinceStart;
            var timeScale = 256f / (index * showingTime);
            var aTime = (now - startTime) * timeScale;
            for (var i = 0; i <= index && i < str.Length; i++)
            {
                // At index 0 the scale is infinite and the product is not a number: that character is at alpha 0.
                var f = aTime * (index - i);
                a = float.IsNaN(f) ? 0 : (int)Math.Clamp(f, 0f, 255f);
                if (i == 0 && a == 255 && !start)
                {
                    markup.Append("<color=#").Append(hex).Append("ff>");
                    start = true;
                }

                if (a == 255 && start)
                {
                    markup.Append(str[i]);
                    continue;
                }

                if (start)
                {
                    start = false;
                    markup.Append("</color>");
                }

                markup.Append("<color=#").Append(hex).Append(a.ToString("x2", CultureInfo.InvariantCulture)).Append('>').Append(str[i]).Append("</color>");
            }

            if (a == 255 && start)
            {
                markup.Append("</color>");
            }

            label.Text = markup.ToString();
            if (now - dTime >= dt)
            {
                dTime = now;
                index++;
            }

            yield return null;
        }

        if (label.IsAlive)
        {
            label.Color = Color.White;
        }

        Finish();
    }
}
