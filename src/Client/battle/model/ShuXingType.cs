namespace Client.Battle.Model;

/// <summary>Damage attribute of a fighter's attacks: light (guangshu), entity (shiti) or none.</summary>
public enum ShuXingType
{
    guangshu = 0,
    shiti = 1,
    none = 2,
}
