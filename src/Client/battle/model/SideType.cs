namespace Client.Battle.Model;

/// <summary>The two sides of a battle: Left attacks, Right defends.</summary>
public enum SideType
{
    Left = 0,
    Right = 1,
}
