namespace Client.Foundation;

/// <summary>Tells script objects and the adaptors that stand for them apart, for identity-aware helpers.</summary>
internal static class ScriptIdentity
{
    public static bool IsAdaptor(object o) => false;

    public static object? InstanceOf(object adaptor) => null;

    public static bool IsScriptObject(object o) => false;
}
