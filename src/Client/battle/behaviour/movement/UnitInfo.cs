using System.Numerics;

namespace Client.Battle.Behaviour;

/// <summary>One placed object of a stored layout: its name and local position, rotation angles and scale.</summary>
public sealed class UnitInfo
{
    public string name = "";
    public Vector3 localPos;
    public Vector3 localEnler;
    public Vector3 localScale;
}
