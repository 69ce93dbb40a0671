using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A clickable rectangle with a list of click handlers and a label child named "Text". A click (pointer released
/// over it, or <see cref="Click"/>) runs the handlers in order; handlers may change the list or destroy the button.
/// </summary>
public sealed class Button : Widget
{
    /// <summary>Name of the label child.</summary>
    public const string LabelName = "Text";

    private static readonly List<Button> LiveButtons = [];
    private readonly List<Action> running = [];

    public Button()
    {
        Size = new System.Numerics.Vector2(2f, 0.6f);
        Color = new Color(0.25f, 0.35f, 0.6f);
    }

    /// <summary>The face picture, stretched to <see cref="Widget.Size"/> and tinted by <see cref="Widget.Color"/>; none draws the plain colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The click handlers, in the order they run.</summary>
    public List<Action> onClick { get; } = [];

    /// <summary>The collider's enabled flag: a button that is not interactable takes no pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Multiplies the face's colour while the pointer holds the button down.</summary>
    public Color PressedColor { get; set; } = Color.White;

    /// <summary>Between a pointer press on the button and its release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>How often the button was clicked; polled by owners that keep no handler on it (a script that may be unloaded).</summary>
    public int Clicks { get; private set; }

    /// <summary>Buttons on active objects, in the order they were enabled.</summary>
    internal static List<Button> Live => LiveButtons;

    /// <summary>The label child "Text", or null when it has none.</summary>
    public Label? Caption => Transform.Find(LabelName)?.SceneObject.GetComponent<Label>();

    /// <summary>Replaces every click handler by <paramref name="handler"/>.</summary>
    public void SetOnlyHandler(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        onClick.Clear();
        onClick.Add(handler);
    }

    /// <summary>Runs the click handlers (a copy of the list, so a handler may change it). Main thread only.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        Clicks++;
        running.Clear();
        running.AddRange(onClick);
        foreach (var handler in running)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception(e, "click handler of " + SceneObject.Name);
            }
        }

        running.Clear();
    }

    /// <summary>A see-through button without a face (only a pointer target over other widgets) draws nothing.</summary>
    internal override void Submit(DrawList draws)
    {
        if (Sprite == null && Color.A <= 0f)
        {
            return;
        }

        AddQuad(draws, Sprite, Size, default, IsPressed ? Color * PressedColor : Color, 0);
    }

    private protected override void OnRendererEnabled() => LiveButtons.Add(this);

    private protected override void OnRendererDisabled() => LiveButtons.Remove(this);
}
