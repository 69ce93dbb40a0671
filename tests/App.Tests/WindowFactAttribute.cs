namespace App.Tests;

/// <summary>A fact that needs an X display: skipped, with the reason, when DISPLAY is unset and Xvfb is not installed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.HasDisplay && VirtualDisplay.XvfbPath == null)
        {
            Skip = "Window test skipped: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb xauth to run it).";
        }
    }
}
