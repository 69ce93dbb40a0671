using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;

namespace Client.Launch;

/// <summary>The transport's way to the script: the script's classes "ClientPacketMgr" and "Opcodes" by name.</summary>
public sealed class ScriptNetBridge : INetScriptBridge
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly Func<string, Type?> findType;
    private int? heartbeatType;

    public ScriptNetBridge(Func<string, Type?> findType)
    {
        this.findType = findType;
    }

    /// <summary>The bridge the transport uses unless it is given another; the heartbeat type it reads is kept for the process.</summary>
    public static INetScriptBridge Instance { get; set; } = new ScriptNetBridge(FindLoadedType);

    public INetUnit Bind(object netUnit) => new ReflectedNetUnit(netUnit);

    public object? ConvertClsToArr(BasePacket pkt, int pktType)
    {
        var type = findType("ClientPacketMgr") ?? throw new InvalidOperationException("script class ClientPacketMgr is not loaded");
        var manager = Call(type.GetMethod("getInstance", Statics, Type.EmptyTypes), null, []);
        var convert = FindConvert(type) ?? throw new MissingMethodException("ClientPacketMgr", "ConvertClsToArr");
        return Call(convert, manager, [pkt, pktType]);
    }

    public int ReadHeartbeatType()
    {
        if (heartbeatType is { } known)
        {
            return known;
        }

        var type = findType("Opcodes") ?? throw new InvalidOperationException("script class Opcodes is not loaded");
        var field = type.GetField("REQUEST_CONNECT", Statics) ?? throw new MissingFieldException("Opcodes", "REQUEST_CONNECT");
        var value = Convert.ToInt32(field.GetValue(null), System.Globalization.CultureInfo.InvariantCulture);
        heartbeatType = value;
        return value;
    }

    private static MethodInfo? FindConvert(Type type)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var parameters = method.GetParameters();
            if (method.Name == "ConvertClsToArr" && parameters.Length == 2 && parameters[0].ParameterType.Name == nameof(BasePacket) && parameters[1].ParameterType.FullName == "System.Int32")
            {
                return method;
            }
        }

        return null;
    }

    private static object? Call(MethodInfo? method, object? target, object?[] arguments)
    {
        if (method is null)
        {
            throw new MissingMethodException("ClientPacketMgr", "getInstance");
        }

        try
        {
            return method.Invoke(target, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    // Until a script domain is wired in, a class is looked up by full name among the collectible contexts' assemblies.
    private static Type? FindLoadedType(string fullName)
    {
        foreach (var context in AssemblyLoadContext.All)
        {
            if (!context.IsCollectible)
            {
                continue;
            }

            foreach (var assembly in context.Assemblies)
            {
                var type = assembly.GetType(fullName, false);
                if (type is not null)
                {
                    return type;
                }
            }
        }

        return null;
    }
}
