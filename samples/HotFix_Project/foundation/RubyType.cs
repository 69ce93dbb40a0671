/// <summary>Resource reminders the host asks about after loading the player's settings.</summary>
public enum RubyType
{
    DIAMOND_MANU = 1,
    ENERGY = 2,
    EXPEDITION = 3,
}
