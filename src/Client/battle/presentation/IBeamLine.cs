using System.Numerics;

namespace Client.Battle.Presentation;

/// <summary>The drawn line of a beam: two points in the local space of the object that carries it.</summary>
public interface IBeamLine
{
    /// <summary>Sets point 0 (the tail) or 1 (the head).</summary>
    void SetPosition(int index, Vector3 localPoint);
}
