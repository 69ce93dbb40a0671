/// <summary>A stored class that holds a field of its own type (not expanded when records are built).</summary>
[Serializable]
public sealed class HotNested
{
    public int a;

    public HotNested? self;
}
