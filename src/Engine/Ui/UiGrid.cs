using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>Lays its active children in a row or column of fixed cells and says when it has done so. Main thread only.</summary>
public sealed class UiGrid : Component
{
    /// <summary>Width of one cell in local units.</summary>
    public float cellWidth { get; set; } = 100f;

    /// <summary>Height of one cell in local units.</summary>
    public float cellHeight { get; set; } = 100f;

    /// <summary>Lays cells left to right when true, top to bottom otherwise.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Called after every <see cref="Reposition"/>.</summary>
    public Action? onReposition { get; set; }

    /// <summary>Places the active children in order, then raises <see cref="onReposition"/>.</summary>
    public void Reposition()
    {
        var k = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            child.LocalPosition = Horizontal ? new Vector3(k * cellWidth, 0f, 0f) : new Vector3(0f, -k * cellHeight, 0f);
            k++;
        }

        onReposition?.Invoke();
    }
}
