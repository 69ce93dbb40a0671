/*
 * Gives each stat a percentage can be taken of an explicit number, so reordering the members
 * changes no value.
 */
namespace Client.Battle.Skills;

/// <summary>The stat a percentage effect is reckoned from.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "The skill tables name it so.")]
public enum Attribute
{
    /// <summary>
    /// An Attribute field left unset holds 0 and so reads as hp.
    /// </summary>
    hp = 0,
    hpLimit = 1,
    aiType = 2,
    daoYaoNum = 3,
    atk = 4,
    def = 5,
    crit = 6,
    crit_multi = 7,
    dodge = 8,
    fire_range = 9,
    move_speed = 10,
    atk_speed = 11,
    lightResist = 12,
    loseHp = 13,
}
