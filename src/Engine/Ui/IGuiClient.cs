namespace Engine.Ui;

/// <summary>A component that draws immediate-mode GUI; a <see cref="GuiLayer"/> on its object calls it once a frame.</summary>
public interface IGuiClient
{
    /// <summary>Lays out this frame's GUI with the <see cref="ImmediateGui"/> calls.</summary>
    void OnGui();
}
