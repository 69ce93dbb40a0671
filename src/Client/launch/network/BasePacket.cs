namespace Client.Launch;

/// <summary>Base of the script's outgoing packets. Only the low 16 bits of <see cref="pktType"/> reach the frame.</summary>
public class BasePacket
{
    public int pktType;
    public List<object?>? pktData;
    public int operate;

    /// <summary>The packet's values; the base starts an empty list.</summary>
    public virtual List<object?> GetData()
    {
        pktData = [];
        return pktData;
    }
}
