namespace Client.Battle.Model;

/// <summary>Battle side: Left is the attacker, Right the defender.</summary>
public enum SideType
{
    Left = 0,
    Right = 1,
}
