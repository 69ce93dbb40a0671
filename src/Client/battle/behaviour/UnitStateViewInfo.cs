using System.Numerics;

namespace Client.Battle.Behaviour;

/// <summary>A unit's state name and position, as a plain record.</summary>
public sealed class UnitStateViewInfo
{
    public string stateName = string.Empty;
    public Vector3 position;
}
