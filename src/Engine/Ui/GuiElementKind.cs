namespace Engine.Ui;

/// <summary>What an immediate-mode GUI element shows.</summary>
public enum GuiElementKind
{
    Button,
    Label,
    Window,
    ScrollView,
    ScrollBar,
}
