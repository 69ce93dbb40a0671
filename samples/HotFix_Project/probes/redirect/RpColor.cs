/// <summary>A script enum for the membership test.</summary>
public enum RpColor
{
    Red,
    Green,
}
