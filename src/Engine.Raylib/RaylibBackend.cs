using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The window backend: a Raylib window paced to the target frame rate, drawing the sorted draw list, sound
/// through Raylib (silent with one warning when there is no device) and the mouse as touch. Every frame is one
/// fixed step of game time, so a window that cannot keep up slows the game instead of skipping time, and a seed
/// plays the same battle as headless. Main thread only.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IDisposable
{
    public const string WindowTitle = "Battle client";

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly RaylibRenderer renderer;
    private readonly RaylibAudio audio;
    private readonly RaylibInput input = new();
    private bool disposed;

    private RaylibBackend(int width, int height)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.InitWindow(width, height, WindowTitle);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened.");
        }

        CallRareOnce();
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(Application.TargetFrameRate);
        renderer = new RaylibRenderer();
        audio = new RaylibAudio();
    }

    public double RealTimeSeconds => clock.Elapsed.TotalSeconds;

    public float FrameDeltaSeconds { get; private set; } = 1f / Application.DefaultTargetFrameRate;

    public IRenderBackend? Renderer => renderer;

    public IAudioBackend? Audio => audio;

    public IInputBackend? Input => input;

    /// <summary>True once the user closed the window.</summary>
    // Asked of the open backend, so the frame loop never calls Raylib itself.
#pragma warning disable CA1822
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();
#pragma warning restore CA1822

    /// <summary>False draws frames as fast as the machine can (game time still moves one step per frame).</summary>
    public bool Paced { get; set; } = true;

    /// <summary>True when no audio device could be opened.</summary>
    public bool IsSilent => audio.IsSilent;

    // The first call of each native function allocates a little, even bound ahead: the ones a frame meets only now and
    // then (a scissored off-screen picture, a composite's blend, a texture's eviction) are called once here, where
    // they change nothing.
    private static void CallRareOnce()
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendFactors(1, 1, 0x8006);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib_cs.Raylib.EndBlendMode();
        var image = Raylib_cs.Raylib.GenImageColor(1, 1, Raylib_cs.Color.Blank);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.UnloadTexture(texture);
    }

    /// <summary>Opens the window; returns null and the reason when there is no display or it cannot be opened.</summary>
    public static RaylibBackend? Open(int width, int height, out string? problem)
    {
        problem = DisplayCheck.Problem(out IDisposable? hold);
        if (problem != null)
        {
            return null;
        }

        try
        {
            return new RaylibBackend(width, height);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message + " " + DisplayCheck.Advice;
            return null;
        }
        finally
        {
            hold?.Dispose();
        }
    }

    /// <summary>Call before each frame: one step of the target frame rate, the window size and the pacing.</summary>
    public void BeginFrame()
    {
        int rate = Math.Max(1, Application.TargetFrameRate);
        FrameDeltaSeconds = 1f / rate;
        Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        Raylib_cs.Raylib.SetTargetFPS(Paced ? rate : 0);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        audio.Dispose();
        renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
