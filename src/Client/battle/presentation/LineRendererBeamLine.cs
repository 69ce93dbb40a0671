using System.Numerics;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>A beam's line drawn by the engine's line renderer, its two points local to the renderer's object.</summary>
public sealed class LineRendererBeamLine : IBeamLine
{
    private readonly LineRenderer line;

    public LineRendererBeamLine(LineRenderer line)
    {
        ArgumentNullException.ThrowIfNull(line);
        this.line = line;
        line.UseWorldSpace = false;
        line.PositionCount = 2;
    }

    public void SetPosition(int index, Vector3 localPoint) => line.SetPosition(index, localPoint);
}
