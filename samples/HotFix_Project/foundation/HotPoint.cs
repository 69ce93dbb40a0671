/// <summary>A script value with value equality: two equal points are still two objects.</summary>
public sealed record HotPoint(int X, int Y);
