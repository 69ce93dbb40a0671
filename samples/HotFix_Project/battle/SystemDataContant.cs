/// <summary>The script's tuned battle numbers the host reads by name.</summary>
public static class SystemDataContant
{
    /// <summary>Morale cap of a ship made from the ship table.</summary>
    public static float curMotherShipMoraleLimit { get; set; } = 100f;

    /// <summary>Floor of the firepower and attack cuts by countermeasures.</summary>
    public static float calShipFireMixLimit { get; set; } = 0.3f;
}
