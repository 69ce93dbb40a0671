using Engine.Rendering;

namespace Engine.Ui;

/// <summary>One element of an immediate-mode GUI pass: its kind, area in pixels from the top-left corner and text.</summary>
public readonly record struct GuiElement(GuiElementKind Kind, Rect Area, string Text);
