/// <summary>A script comparable: sorts order it by its own comparison.</summary>
public sealed class HotScore : IComparable
{
    public int Score;

    public int CompareTo(object? obj) => obj is HotScore other ? Score.CompareTo(other.Score) : 1;
}
