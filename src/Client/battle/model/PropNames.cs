namespace Client.Battle.Model;

/// <summary>
/// Entry names of the key enumerations, made once: an accessor turns its key into the same text as the
/// enumerator's name without formatting an enum on every read.
/// </summary>
internal static class PropNames
{
    private static readonly string[] Fight = Enum.GetNames<FightProp>();
    private static readonly string[] Base = Enum.GetNames<BaseFightProp>();
    private static readonly string[] Ship = Enum.GetNames<ShipProp>();

    public static int FightCount => Fight.Length;

    public static string Of(FightProp key) => (uint)key < (uint)Fight.Length ? Fight[(int)key] : key.ToString();

    public static string Of(BaseFightProp key) => (uint)key < (uint)Base.Length ? Base[(int)key] : key.ToString();

    public static string Of(ShipProp key) => (uint)key < (uint)Ship.Length ? Ship[(int)key] : key.ToString();
}
