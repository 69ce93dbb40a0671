namespace Client.Battle.Model;

/// <summary>Battle map kinds; the state-machine factories are built for the plain map.</summary>
public enum MapType
{
    plain = 0,
    plain_obstacle = 1,
}
