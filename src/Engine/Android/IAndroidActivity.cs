namespace Engine.Android;

/// <summary>The current Android activity: its methods are called by name with an argument array. Main thread only.</summary>
public interface IAndroidActivity
{
    void CallMethod(string methodName, params object?[] args);
}
