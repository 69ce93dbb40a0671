using Engine.Core;
using Engine.Ui;

namespace Client.Story;

/// <summary>An editing aid: takes the current values of the widget tweens on the object and its active descendants as their start or end.</summary>
public sealed class UiTweenEditor : Component
{
    public void set_from()
    {
        foreach (var tween in GetComponentsInChildren<UiTweener>())
        {
            tween.SetStartToCurrentValue();
        }
    }

    public void set_to()
    {
        foreach (var tween in GetComponentsInChildren<UiTweener>())
        {
            tween.SetEndToCurrentValue();
        }
    }
}
