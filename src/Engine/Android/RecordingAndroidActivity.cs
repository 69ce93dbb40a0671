namespace Engine.Android;

/// <summary>The activity where there is no Android side (desktop, headless, tests): records every call in order.</summary>
public sealed class RecordingAndroidActivity : IAndroidActivity
{
    private readonly List<ActivityCall> calls = [];

    public IReadOnlyList<ActivityCall> Calls => calls;

    public void CallMethod(string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        calls.Add(new ActivityCall(methodName, args == null ? [null] : [.. args]));
    }
}
