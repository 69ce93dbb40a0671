namespace Engine.Core;

/// <summary>Application-wide settings. Partial: other parts of the engine add their members in their own files.</summary>
public static partial class Application
{
    public const int DefaultTargetFrameRate = 30;

    /// <summary>Frames per second the window backend paces to; the headless backend ignores it.</summary>
    public static int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    internal static void ResetFrameRate() => TargetFrameRate = DefaultTargetFrameRate;
}
