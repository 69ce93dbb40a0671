/*
 * Records what each named message delivered, in counters for calls without a value and in
 * last-value fields for the others.
 */
using Engine.Core;
using Engine.Input;

/// <summary>Answers messages by name.</summary>
public sealed class MessageProbe : Component
{
    public int plays;
    public int scrollBars;
    /// <summary>
    /// Null until the first hover message, so a delivered false is not mistaken for silence.
    /// </summary>
    public bool? lastHover;
    public Key lastKey;
    /// <summary>
    /// Starts as a text so that a Ping carrying null leaves a visible change.
    /// </summary>
    public object? lastPing = "unset";
    public int pings;

    public void OnPlayAudio() => plays++;

    public void OnScrollBarChangeValue() => scrollBars++;

    public void OnHover(bool over) => lastHover = over;

    public void OnKey(Key key) => lastKey = key;

    public void Ping(object? value)
    {
        pings++;
        lastPing = value;
    }

    public override string ToString() => "MessageProbe says hi";
}
