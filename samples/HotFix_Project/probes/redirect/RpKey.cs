/// <summary>A plain script object equal by value, for the untyped list searches.</summary>
public sealed class RpKey(int value)
{
    public int Value { get; } = value;

    public override bool Equals(object? obj) => obj is RpKey other && other.Value == Value;

    public override int GetHashCode() => Value;
}
