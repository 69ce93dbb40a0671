/// <summary>A plain class beside the refused one: the refusal is about the assembly, not this class.</summary>
public sealed class FineClass
{
}
