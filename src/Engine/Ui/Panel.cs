using Engine.Rendering;

namespace Engine.Ui;

/// <summary>A plain tinted rectangle behind other widgets.</summary>
public sealed class Panel : Widget
{
    internal override void Submit(DrawList draws) => AddQuad(draws, null, Size, default, Color, 0);
}
