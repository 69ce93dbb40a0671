/// <summary>A plain script class used as a parameter type picked by its full name.</summary>
public sealed class ProbePacket
{
    public int Id;
}
