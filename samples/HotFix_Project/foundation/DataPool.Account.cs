/// <summary>The data pool's account, read by name for the per-account outfit preferences.</summary>
public sealed partial class DataPool
{
    public AcountInfo acountInfo = new();
}
