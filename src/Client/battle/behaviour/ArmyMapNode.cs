using System.Numerics;

namespace Client.Battle.Behaviour;

/// <summary>One cell of an army's formation.</summary>
public sealed class ArmyMapNode
{
    public int col;
    public int row;
    public Vector2 pos;
}
