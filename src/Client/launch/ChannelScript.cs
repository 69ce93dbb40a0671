using System.Globalization;
using Client.Foundation;
using Engine.Core;

namespace Client.Launch;

/// <summary>The script values and calls the channels reach by name. Main thread only.</summary>
internal static class ChannelScript
{
    /// <summary>The data pool object; a clear failure when the script has none.</summary>
    public static object Pool => ScriptRuntimeManager.DataPoolObj ?? throw new InvalidOperationException("the script has no data pool object");

    /// <summary>Runs a chain on the data pool object.</summary>
    public static object? ReadPool(params InvokeStack[] chain) => ScriptRuntimeManager.Invoke(Pool, chain);

    /// <summary>A chain's value as text, numbers in decimal with the invariant culture; none reads as empty.</summary>
    public static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    /// <summary>The value as a 64-bit integer; false for anything that is not an integer of at most 64 bits.</summary>
    public static bool TryInt64(object? value, out long result)
    {
        switch (value)
        {
            case long l:
                result = l;
                return true;
            case int i:
                result = i;
                return true;
            case short s:
                result = s;
                return true;
            case sbyte sb:
                result = sb;
                return true;
            case byte b:
                result = b;
                return true;
            case ushort us:
                result = us;
                return true;
            case uint ui:
                result = ui;
                return true;
            case ulong ul when ul <= long.MaxValue:
                result = (long)ul;
                return true;
            default:
                result = 0;
                return false;
        }
    }

    /// <summary>The value as a 64-bit integer; anything else fails with the value's name.</summary>
    public static long Int64(object? value, string name) =>
        TryInt64(value, out var result) ? result : throw new InvalidCastException(name + " is not a 64-bit integer");

    /// <summary>The script's <c>acountInfo.rolerId</c>.</summary>
    public static long RolerId() =>
        Int64(ReadPool(new InvokeStack("acountInfo", InvokeType.Field), new InvokeStack("rolerId", InvokeType.Property)), "acountInfo.rolerId");

    /// <summary>The script's quit box (scene manager's <c>GameQuitBox</c>).</summary>
    public static void GameQuitBox()
    {
        if (ScriptRuntimeManager.SceneMgrObj is { } sceneMgr)
        {
            ScriptRuntimeManager.Invoke(sceneMgr, [new InvokeStack("GameQuitBox", InvokeType.Method)]);
        }
        else
        {
            Log.Error("GameQuitBox: the script has no scene manager");
        }
    }

    /// <summary>A static method of a script class, without arguments.</summary>
    public static void CallStatic(string className, string method) =>
        ScriptRuntimeManager.Invoke(className, [new InvokeStack(method, InvokeType.Method)]);

    /// <summary>The script's <c>LoginCtrl.Instance.GS_Request()</c>, leaving the switch-login flag alone.</summary>
    public static void GsRequest() =>
        ScriptRuntimeManager.Invoke("LoginCtrl", [new InvokeStack("Instance", InvokeType.Property), new InvokeStack("GS_Request", InvokeType.Method)]);

    /// <summary>The chosen game server; a clear failure when none is chosen.</summary>
    public static WsServerUnit SelectedServer(string operation) =>
        SelectServerData.Instance.curSelectServer ?? throw new InvalidOperationException(operation + " needs a selected game server, and none is selected");
}
