namespace Client.ScriptHost;

/// <summary>Moves values across the script boundary: engine-side peers in, script objects out.</summary>
public static class ScriptValues
{
    /// <summary>The script object behind a peer; any other value unchanged.</summary>
    public static object? Unwrap(object? value) =>
        value is IHotInstancePeer { HotInstance: { } instance } ? instance : value;

    /// <summary>
    /// A value for a script parameter or member of <paramref name="target"/> type: a peer whose script object fits
    /// where the peer itself does not is replaced by that object.
    /// </summary>
    public static object? ToScript(object? value, Type target)
    {
        if (value is IHotInstancePeer { HotInstance: { } instance } && !target.IsInstanceOfType(value) && target.IsInstanceOfType(instance))
        {
            return instance;
        }

        return value;
    }

    /// <summary>A script value as program code holds it: a hosted script object gives its engine-side peer.</summary>
    public static object? ToProgram(object? value) => value != null && HotPeers.CarrierOf(value) is { } carrier ? carrier : value;
}
