using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>One pointer event as the event system hands it to its receivers. Positions are screen pixels.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of the same pointer.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>0 for the primary button or touch.</summary>
    public int Button { get; set; }

    /// <summary>The object the press started on, or null.</summary>
    public SceneObject? PressedObject { get; set; }

    /// <summary>The object under the pointer, or null.</summary>
    public SceneObject? CurrentObject { get; set; }
}
