/*
 * Owns the running world: one backend, an ordered set of frame systems and the fixed order of a
 * frame. Start must come before Step; it resets the static state of the other engine classes, then
 * each Step drives them once and calls the systems at three points: before the updates, at render
 * and after the scene load. Shutdown destroys the objects while backend and systems are still in
 * place, then lets both go.
 */
using Engine.Routines;
using Engine.Timing;

namespace Engine.Core;

/// <summary>The frame loop. Start makes a fresh world; Step runs one frame. Main thread only.</summary>
public static class EngineRuntime
{
    /// <summary>
    /// Replaced whole on each add or remove and not edited in place, so a loop holding the old
    /// array is undisturbed.
    /// </summary>
    private static IFrameSystem[] systems = [];
    private static IPlatformBackend? backend;

    /// <summary>The backend given to <see cref="Start"/>; null before.</summary>
    public static IPlatformBackend? Backend => backend;

    public static bool IsRunning => backend is not null;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Makes a fresh world on <paramref name="platform"/>: time, scenes, queues and systems reset.</summary>
    public static void Start(IPlatformBackend platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        // The old world is torn down first, on its own backend, because its OnDestroy handlers
        // still use the state reset below. Only this path empties the systems; ones added before a
        // first Start are kept.
        if (backend is not null)
        {
            Shutdown();
        }

        backend = platform;
        InFrame = false;
        Time.Reset(() => platform.RealTimeSeconds);
        MainThread.Reset();
        Lifecycle.Reset();
        RoutineScheduler.Reset();
        InvokeScheduler.Reset();
        DestroyQueue.Reset();
        SceneManager.Reset();
        Screen.Reset();
        Application.ResetFrameRate();
        Application.ResetRunState();
        Rendering.Camera.ResetAll();
        Input.BoxCollider.ResetAll();
        Rendering.AmbientLight.ResetAll();
        Rendering.RenderTexture.ResetAll();
        Ui.ColliderPointer.ResetAll();
        Log.ClearCaptured();
    }

    /// <summary>Adds a backend system; it is called in the order added. Cleared by the next Start.</summary>
    public static void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        systems = [.. systems, system];
    }

    public static void RemoveSystem(IFrameSystem system)
    {
        // Takes out the first match only, so a system added twice stays once. An unknown system
        // changes nothing, and the removed one gets no Shutdown call.
        var index = Array.IndexOf(systems, system);
        if (index < 0)
        {
            return;
        }

        var copy = new List<IFrameSystem>(systems);
        copy.RemoveAt(index);
        systems = [.. copy];
    }

    /// <summary>One frame: queue, input, Start, FixedUpdate, Update, routines, invokes, LateUpdate, render, end-of-frame waits, destroys, scene load.</summary>
    public static void Step()
    {
        var platform = backend ?? throw new InvalidOperationException("EngineRuntime.Start has not been called");
        if (InFrame)
        {
            throw new InvalidOperationException("EngineRuntime.Step called from inside a frame");
        }

        InFrame = true;
        try
        {
            Time.BeginFrame(platform.FrameDeltaSeconds);
            MainThread.Drain();
            // One array serves the whole frame: a system added during it is first called next
            // frame, and one removed during it still gets its Render and FrameEnd.
            var current = systems;
            foreach (var system in current)
            {
                RunSystem(system, 0);
            }

            Lifecycle.JoinPending();
            Lifecycle.RunStarts();
            Lifecycle.RunFixedUpdates();
            Lifecycle.RunUpdates();
            RoutineScheduler.Step();
            InvokeScheduler.Step();
            Lifecycle.RunLateUpdates();
            foreach (var system in current)
            {
                RunSystem(system, 1);
            }

            RoutineScheduler.StepEndOfFrame();
            // Comes after the updates, rendering and end-of-frame routines, so a destroy requested
            // in any of them without a delay is applied this frame, yet its target still exists
            // while the systems render.
            DestroyQueue.ApplyDue();
            SceneManager.ApplyPendingLoad();
            foreach (var system in current)
            {
                RunSystem(system, 2);
            }
        }
        finally
        {
            // Cleared even when a step throws, or every later Step would be refused as nested.
            InFrame = false;
        }
    }

    /// <summary>Destroys every object (running OnDisable and OnDestroy), shuts the systems down and drops the world.</summary>
    public static void Shutdown()
    {
        if (backend is not null)
        {
            DestroyRoots(SceneManager.ActiveScene);
            DestroyRoots(SceneManager.KeptScene);
        }

        var current = systems;
        // Emptied before the calls, so a system that calls Shutdown again from its own does not
        // start a second round.
        systems = [];
        foreach (var system in current)
        {
            RunSystem(system, 3);
        }

        backend = null;
    }

    private static void DestroyRoots(Scene scene)
    {
        // Walks a list of its own, as destroying changes the scene. A root already destroyed by an
        // earlier handler is skipped by DestroyImmediate.
        var roots = ListPool<SceneObject>.Rent();
        scene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            EngineObject.DestroyImmediate(root);
        }

        ListPool<SceneObject>.Return(roots);
    }

    /// <summary>
    /// Steps 0, 1 and 2 are the frame's three calls and any other value means Shutdown. An
    /// exception is logged under the system's type name and goes no further, so the remaining
    /// systems still run.
    /// </summary>
    private static void RunSystem(IFrameSystem system, int step)
    {
        try
        {
            switch (step)
            {
                case 0:
                    system.FrameStart();
                    break;
                case 1:
                    system.Render();
                    break;
                case 2:
                    system.FrameEnd();
                    break;
                default:
                    system.Shutdown();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, system.GetType().Name);
        }
    }
}
