using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A small immediate-mode GUI for debug screens: inside a pass, calls lay elements out from the top down (in pixels
/// from the top-left corner), record them, and answer pointer clicks at once. A <see cref="GuiLayer"/> runs the
/// passes and draws what they recorded. Main thread only.
/// </summary>
public static class ImmediateGui
{
    /// <summary>Height of a button or a label line, in pixels.</summary>
    public const float LineHeight = 24f;

    /// <summary>Approximate width of one character of the default font at <see cref="FontPixels"/>.</summary>
    public const float CharWidth = 9.6f;

    /// <summary>Font height in pixels.</summary>
    public const float FontPixels = 16f;

    /// <summary>Width of a vertical scroll bar.</summary>
    public const float ScrollBarWidth = 16f;

    private const float Padding = 8f;
    private const float TitleHeight = 22f;
    private const float ScrollStep = 40f;

    private static readonly List<GuiElement> Recorded = [];
    private static readonly Stack<Area> Areas = new();
    private static Area current;
    private static bool inPass;

    /// <summary>The elements of the latest pass, in the order they were laid out.</summary>
    public static IReadOnlyList<GuiElement> Elements => Recorded;

    /// <summary>Leaves a vertical gap of <paramref name="pixels"/>.</summary>
    public static void Space(float pixels)
    {
        EnsurePass();
        current.Y += pixels;
    }

    /// <summary>A button with <paramref name="text"/>; true in the frame it was clicked (pressed and released on it).</summary>
    public static bool Button(string text)
    {
        EnsurePass();
        var area = Next(Padding * 2 + (CharWidth * (text?.Length ?? 0)), LineHeight);
        Add(GuiElementKind.Button, area, text ?? string.Empty);
        return PlayerInput.GetPointerUp(0) && Contains(area, Pointer()) && Visible(area);
    }

    /// <summary>A button at a fixed <paramref name="area"/> (pixels from the top-left corner); true in the frame it was clicked.</summary>
    public static bool Button(Rect area, string text)
    {
        EnsurePass();
        Add(GuiElementKind.Button, area, text ?? string.Empty);
        return PlayerInput.GetPointerUp(0) && Contains(area, Pointer()) && Visible(area);
    }

    /// <summary>A label <paramref name="width"/> pixels wide.</summary>
    public static void Label(string text, float width)
    {
        EnsurePass();
        var area = Next(width, LineHeight);
        Add(GuiElementKind.Label, area, text ?? string.Empty);
    }

    /// <summary>A window with a title at <paramref name="area"/>; <paramref name="content"/> lays out its inside. Gives the window's area.</summary>
    public static Rect Window(int id, Rect area, Action<int> content, string title)
    {
        ArgumentNullException.ThrowIfNull(content);
        EnsurePass();
        Add(GuiElementKind.Window, area, title ?? string.Empty);
        Areas.Push(current);
        current = new Area(area.X + Padding, area.Y + TitleHeight, area.X, area.Y, area.Width, area.Height);
        try
        {
            content(id);
        }
        finally
        {
            current = Areas.Pop();
        }

        return area;
    }

    /// <summary>
    /// Starts a scroll view <paramref name="width"/> by <paramref name="height"/> pixels scrolled to
    /// <paramref name="scroll"/>; the wheel over it scrolls. Gives the new scroll position; end it with <see cref="EndScrollView"/>.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scroll, bool alwaysShowVertical, float width, float height)
    {
        EnsurePass();
        var view = Next(width, height);
        if (PlayerInput.ScrollDelta != 0 && Contains(view, Pointer()))
        {
            scroll.Y = Math.Max(0f, scroll.Y - (PlayerInput.ScrollDelta * ScrollStep));
        }

        Add(GuiElementKind.ScrollView, view, string.Empty);
        if (alwaysShowVertical)
        {
            Add(GuiElementKind.ScrollBar, new Rect(view.X + view.Width - ScrollBarWidth, view.Y, ScrollBarWidth, view.Height), string.Empty);
        }

        Areas.Push(current);
        current = new Area(view.X, view.Y - scroll.Y, view.X, view.Y, view.Width, view.Height);
        return scroll;
    }

    /// <summary>Ends the scroll view begun last.</summary>
    public static void EndScrollView()
    {
        EnsurePass();
        if (Areas.Count > 0)
        {
            current = Areas.Pop();
        }
    }

    internal static void BeginPass()
    {
        Recorded.Clear();
        Areas.Clear();
        current = new Area(0f, 0f, 0f, 0f, Screen.Width, Screen.Height);
        inPass = true;
    }

    internal static void EndPass()
    {
        Areas.Clear();
        inPass = false;
    }

    /// <summary>Whether an element lies inside the view that holds it (elements scrolled out of a view are not drawn).</summary>
    internal static bool Visible(Rect area) =>
        area.Y + area.Height > current.ClipY && area.Y < current.ClipY + current.ClipHeight;

    private static void EnsurePass()
    {
        if (!inPass)
        {
            throw new InvalidOperationException("Immediate-mode GUI calls belong inside an IGuiClient.OnGui pass.");
        }
    }

    private static Rect Next(float width, float height)
    {
        var area = new Rect(current.X, current.Y, width, height);
        current.Y += height;
        return area;
    }

    private static void Add(GuiElementKind kind, Rect area, string text)
    {
        if (kind is GuiElementKind.Window or GuiElementKind.ScrollView or GuiElementKind.ScrollBar || Visible(area))
        {
            Recorded.Add(new GuiElement(kind, area, text));
        }
    }

    private static Vector2 Pointer()
    {
        var p = PlayerInput.PointerPosition;
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    private static bool Contains(Rect area, Vector2 point) =>
        point.X >= area.X && point.X < area.X + area.Width && point.Y >= area.Y && point.Y < area.Y + area.Height;

    private struct Area(float x, float y, float clipX, float clipY, float clipWidth, float clipHeight)
    {
        public float X = x;
        public float Y = y;
        public float ClipX = clipX;
        public float ClipY = clipY;
        public float ClipWidth = clipWidth;
        public float ClipHeight = clipHeight;
    }
}
