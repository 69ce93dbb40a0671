using System.Globalization;
using Client.Foundation;
using Client.ScriptHost;

namespace Client.Launch;

/// <summary>The transport's way to the script through <see cref="ScriptRuntimeManager"/>: the packet converter of
/// "ClientPacketMgr" and the heartbeat type of "Opcodes". Main thread only, like the script access it uses.</summary>
public sealed class ScriptNetBridge : INetScriptBridge
{
    private static readonly string[] ConvertParameters = [typeof(BasePacket).FullName!, "System.Int32"];

    private int? heartbeatType;

    /// <summary>The bridge the transport uses unless it is given another; the heartbeat type it reads is kept for the process.</summary>
    public static INetScriptBridge Instance { get; set; } = new ScriptNetBridge();

    /// <summary>Binds the unit's members once, here on the main thread; the transport's threads only call what was bound.</summary>
    public INetUnit Bind(object netUnit) => new ReflectedNetUnit(ScriptValues.Unwrap(netUnit) ?? netUnit);

    public object? ConvertClsToArr(BasePacket pkt, int pktType)
    {
        var manager = ScriptRuntimeManager.ClientPacketMgrObj ?? throw new InvalidOperationException("the script's ClientPacketMgr is not loaded");
        return ScriptRuntimeManager.Invoke(manager, [new InvokeStack("ConvertClsToArr", InvokeType.Method, [pkt, pktType], ConvertParameters)]);
    }

    public int ReadHeartbeatType()
    {
        if (heartbeatType is { } known)
        {
            return known;
        }

        var value = ScriptRuntimeManager.Invoke("Opcodes", [new InvokeStack("REQUEST_CONNECT", InvokeType.Field)])
            ?? throw new InvalidOperationException("the script's Opcodes is not loaded");
        heartbeatType = Convert.ToInt32(value, CultureInfo.InvariantCulture);
        return heartbeatType.Value;
    }
}
