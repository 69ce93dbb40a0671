/// <summary>Targets for call chains by name: overloads, static and instance members, failures.</summary>
public sealed class ChainProbe
{
    public static int Counter;

    /// <summary>
    /// Every Pick overload stores its result here as well as returning it, and the prefix tells
    /// which overload ran.
    /// </summary>
    public static string LastPick = string.Empty;

    public ChainProbe? Next;

    /// <summary>
    /// A chain of two: Instance.Next.Twice() gives 16, while Instance.Next.Next is null.
    /// </summary>
    public static ChainProbe Instance { get; } = new() { Value = 7, Next = new ChainProbe { Value = 8 } };

    public int Value { get; set; }

    public static ChainProbe Make(int value) => new() { Value = value };

    public ChainProbe Self() => this;

    public int Twice() => Value * 2;

    public static string Pick(int value) => LastPick = "int " + value;

    /// <summary>
    /// A boxed 5 gives "object 5" where the int overload gives "int 5"; null gives "object none".
    /// </summary>
    public static string Pick(object? value) => LastPick = "object " + (value ?? "none");

    public static string Pick(ProbePacket packet) => LastPick = "packet " + packet.Id;

    public static string Pick(string[] values) => LastPick = "strings " + values.Length;

    public static string Pick(int value, string? text, object? extra) =>
        LastPick = "three " + value + " " + (text ?? "none") + " " + (extra ?? "none");

    /// <summary>
    /// Always throws, so a caller can see how an exception comes through the call.
    /// </summary>
    public static void Fail() => throw new InvalidOperationException("probe failure");

    public static void Bump() => Counter++;
}
