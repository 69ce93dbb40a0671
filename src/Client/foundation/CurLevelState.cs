namespace Client.Foundation;

/// <summary>States of the script's level manager.</summary>
public enum CurLevelState
{
    none = 0,
    ready = 1,
    shipFight = 2,
    fight = 3,
    end = 4,
    reallyEnd = 5,
}
