namespace Engine.Timing;

/// <summary>Frame clock. Scaled values follow <see cref="TimeScale"/>; unscaled and real values do not. Main thread only.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static Func<double>? realClock;
    private static double realAtStart;
    private static double scaledTime;
    private static double sceneLoadTime;
    private static float deltaTime;
    private static float unscaledDeltaTime;
    private static float timeScale = 1f;
    private static bool inFixedStep;

    /// <summary>Frames begun since the engine started; 1 during the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;

    /// <summary>Real seconds of this frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Speed of game time; 0 pauses it. Negative values are taken as 0.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds since the engine started, at the start of this frame.</summary>
    public static float TimeSinceStart => (float)scaledTime;

    /// <summary>Scaled seconds since the last scene load.</summary>
    public static float TimeSinceSceneLoad => (float)(scaledTime - sceneLoadTime);

    /// <summary>Real seconds since the engine started, read from the backend clock at the moment of the call.</summary>
    public static float RealtimeSinceStartup => (float)RealTimeExact;

    /// <summary>Scaled seconds between FixedUpdate steps.</summary>
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    internal static double ScaledTimeExact => scaledTime;

    internal static double RealTimeExact => realClock is null ? 0 : realClock() - realAtStart;

    internal static void Reset(Func<double> clock)
    {
        realClock = clock;
        realAtStart = clock();
        scaledTime = 0;
        sceneLoadTime = 0;
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        timeScale = 1f;
        inFixedStep = false;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FrameCount = 0;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        unscaledDeltaTime = unscaledDelta > 0f ? unscaledDelta : 0f;
        deltaTime = unscaledDeltaTime * timeScale;
        scaledTime += deltaTime;
    }

    internal static void MarkSceneLoaded() => sceneLoadTime = scaledTime;

    internal static void SetFixedStep(bool inside) => inFixedStep = inside;
}
