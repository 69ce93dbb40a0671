/// <summary>A plain script record for the JSON forms.</summary>
public sealed class RpData
{
    public int id;
}
