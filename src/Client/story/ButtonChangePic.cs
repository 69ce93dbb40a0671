/*
 * Turns button presses into a sprite tint: OnPress passes through ButtonChang to SetSelectState,
 * while OnEnable and OnDisable open and close that path through selectState.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Story;

/// <summary>Tints a sprite half-transparent while its button is held down; disabled, it leaves the colour alone.</summary>
public sealed class ButtonChangePic : Component
{
    public enum SelectState
    {
        EnableState = 0,
        ResetState = 1,
        DisableState = 2,
    }

    public UiSprite? currentTure;

    public string enableName { get; set; } = "";

    public SelectState selectState { get; set; }

    public void SetSelectState(SelectState state)
    {
        // Stored before the sprite check, so the state is kept even with no sprite to colour.
        selectState = state;
        if (IsNone(currentTure))
        {
            return;
        }

        if (state == SelectState.ResetState)
        {
            currentTure.Color = new Color(1f, 1f, 1f, 0.5f);
        }
        else if (state == SelectState.EnableState)
        {
            currentTure.Color = Color.White;
        }
    }

    public void ButtonChang(bool down)
    {
        // Without this guard, a release arriving after OnDisable would set EnableState again.
        if (selectState == SelectState.DisableState)
        {
            return;
        }

        SetSelectState(down ? SelectState.ResetState : SelectState.EnableState);
    }

    protected override void OnEnable()
    {
        enableName = currentTure?.spriteName ?? "";
        // Back to opaque white, since a press cut short by disabling leaves the half-transparent
        // tint behind.
        SetSelectState(SelectState.EnableState);
    }

    protected override void OnDisable() => selectState = SelectState.DisableState;

    private void OnPress(bool down) => ButtonChang(down);
}
