/*
 * Keeps a trace of the calls that reach it, in counters and in the text of the last event, which
 * other probe code such as RpLater reads back.
 */
using Engine.Core;

/// <summary>Added by type object; counts its pending-call hits.</summary>
public sealed class RpAdded : Component
{
    public int awakes;
    public int once;
    public int ticks;

    public void Once() => once++;

    public void Tick() => ticks++;

    public string lastEvent = "";

    public void Hit() => lastEvent = "Hit()";

    /// <summary>
    /// Formats with the invariant culture so the text is the same under every locale: Hit(3, "a")
    /// leaves "Hit(3,a)".
    /// </summary>
    public void Hit(int n, string s) => lastEvent = "Hit(" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + s + ")";

    public void Shoot(float f) => lastEvent = "Shoot(" + f.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";

    public void Boom() => throw new InvalidOperationException("boom from the script");

    protected override void Awake() => awakes++;
}
