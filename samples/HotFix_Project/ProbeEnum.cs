/// <summary>
/// Two values with explicit numbers, so reordering them changes neither.
/// </summary>
public enum ProbeEnum
{
    A = 0,
    B = 1,
}
