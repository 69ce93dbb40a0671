namespace Engine.Android;

/// <summary>The engine's Android player: the activity the app runs in (a recording stand-in off Android).</summary>
public static class AndroidPlayer
{
    public static IAndroidActivity CurrentActivity { get; set; } = new RecordingAndroidActivity();
}
