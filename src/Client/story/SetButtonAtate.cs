using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Story;

/// <summary>A button's enabled or greyed-out look: grey tints, the "btn_gray" sprite shown untinted, no pointer.</summary>
public sealed class SetButtonAtate : Component
{
    public const string GraySprite = "btn_gray";

    private static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1f);

    public Widget? _buttonPic;

    /// <summary>The button whose pointer flag is its collider.</summary>
    public Button? _colider;

    public bool curState = true;
    public List<Widget> childs2 = [];
    public UiSprite? uisprite;
    public string currentname = "";

    [NonSerialized]
    private bool defaultsTaken;

    /// <summary>Shows the enabled or the greyed-out look; before the button wakes it takes its defaults first.</summary>
    public void SetState(bool active)
    {
        TakeDefaults();
        curState = active;
        if (!IsNone(_colider))
        {
            _colider.Interactable = active;
        }

        var tint = active ? Color.White : Gray;
        if (!IsNone(_buttonPic))
        {
            _buttonPic.Color = tint;
        }

        foreach (var child in childs2)
        {
            if (!IsNone(child))
            {
                child.Color = tint;
            }
        }

        if (IsNone(uisprite))
        {
            return;
        }

        if (active)
        {
            uisprite.spriteName = currentname;
        }
        else
        {
            uisprite.spriteName = GraySprite;
            if (!IsNone(_buttonPic))
            {
                _buttonPic.Color = Color.White;
            }
        }
    }

    protected override void Awake() => TakeDefaults();

    // Once: a state set while the button still sleeps (a hidden tab page) must not be lost or taken as the sprite.
    private void TakeDefaults()
    {
        if (defaultsTaken)
        {
            return;
        }

        defaultsTaken = true;
        if (IsNone(_buttonPic))
        {
            _buttonPic = (Widget?)GetComponent<UiSprite>() ?? GetComponent<Widget>();
        }

        if (IsNone(_colider))
        {
            _colider = GetComponent<Button>();
        }

        uisprite = GetComponent<UiSprite>();
        currentname = uisprite?.spriteName ?? "";
        if (GetComponent<Button>() is { } button)
        {
            button.PressedColor = new Color(1f, 1f, 1f, 0.5f);
        }
    }
}
