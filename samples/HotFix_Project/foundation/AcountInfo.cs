/// <summary>The signed-in account as the data pool holds it; the host reads its role id for per-account preferences.</summary>
public sealed class AcountInfo
{
    public long rolerId { get; set; } = 10001;
}
