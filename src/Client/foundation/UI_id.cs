namespace Client.Foundation;

/// <summary>The screens of <see cref="GameUIManager"/>; a screen's template is found by the enumerator's name.</summary>
public enum UI_id
{
    MainControl = 0,
    Loading = 1,
}
