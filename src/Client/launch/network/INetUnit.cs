namespace Client.Launch;

/// <summary>A bound network unit of the script; callable from any thread (the script's unit must accept that).</summary>
public interface INetUnit
{
    /// <summary>The unit's "netType" field, read afresh.</summary>
    object? ReadNetType();

    /// <summary>The unit's <c>AddEvent(System.Int32, System.Object)</c>.</summary>
    void AddEvent(int eventId, object? data);
}
