using Client.Foundation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Model;

/// <summary>
/// One listener of "pause", "resume" and "EndFight" for every enabled battle control (units, ships, summoned
/// objects, projectiles): enabling and disabling one adds it to and takes it from a list, so a pooled projectile per
/// shot or a unit's death changes no listener table and allocates nothing (only the first control in and the last
/// one out add and remove the three listeners). An event reaches the controls enabled when it is sent, in the order
/// they were enabled, as the listener table's own order would. Main thread only.
/// </summary>
internal static class ControlHub
{
    // A control that leaves leaves a hole, closed up once holes are half the list: a projectile returned to its pool
    // shifted a thousand controls down one place and renumbered them, every shot.
    private const int MinHolesToCompact = 32;
    private const int ReservedPerUnit = 4;
    private const int ReservedBesideUnits = 2 * MinHolesToCompact;

    private static readonly List<BaseControl?> Live = [];
    private static readonly List<BaseControl?> Walking = [];
    private static int holes;
    private static readonly Action PauseHandler = Pause;
    private static readonly Action ResumeHandler = Resume;
    private static readonly Action EndHandler = End;

    public static int Count => Live.Count - holes;

    /// <summary>
    /// Makes room for a battle of <paramref name="units"/> units: controls come and go (projectiles, summoned objects)
    /// and holes wait for the next compaction, so the list may reach a few times the units before it closes up.
    /// </summary>
    public static void Reserve(int units)
    {
        var room = (ReservedPerUnit * units) + ReservedBesideUnits;
        Live.EnsureCapacity(room);
        Walking.EnsureCapacity(room);
    }

    public static void Add(BaseControl control)
    {
        if (control.hubIndex >= 0)
        {
            return;
        }

        // The listeners come with the first object (checked, as the table may have been cleared since).
        if (Count == 0)
        {
            Listen(FixNotiConst.pause, PauseHandler);
            Listen(FixNotiConst.resume, ResumeHandler);
            Listen(FixNotiConst.Fight_End, EndHandler);
        }

        control.hubIndex = Live.Count;
        Live.Add(control);
    }

    public static void Remove(BaseControl control)
    {
        var index = control.hubIndex;
        if (index < 0 || index >= Live.Count || !ReferenceEquals(Live[index], control))
        {
            return;
        }

        Live[index] = null;
        holes++;
        control.hubIndex = -1;

        // With none left the listener goes too, so an empty battle listens to nothing.
        if (Count == 0)
        {
            Live.Clear();
            holes = 0;
            Messenger.RemoveListener(FixNotiConst.pause, PauseHandler);
            Messenger.RemoveListener(FixNotiConst.resume, ResumeHandler);
            Messenger.RemoveListener(FixNotiConst.Fight_End, EndHandler);
        }
        else if (holes >= MinHolesToCompact && holes * 2 >= Live.Count)
        {
            Compact();
        }
    }

    // Order kept (events reach objects in the order they were enabled).
    private static void Compact()
    {
        var kept = 0;
        for (var i = 0; i < Live.Count; i++)
        {
            if (Live[i] is { } control)
            {
                control.hubIndex = kept;
                Live[kept++] = control;
            }
        }

        Live.RemoveRange(kept, Live.Count - kept);
        holes = 0;
    }

    private static void Listen(string key, Action handler)
    {
        if (!Messenger.HasListener(key, handler))
        {
            Messenger.AddListener(key, handler);
        }
    }

    private static void Pause() => Walk(0);

    private static void Resume() => Walk(1);

    private static void End() => Walk(2);

    // Copy, then walk: the end event sends objects to dead, which disables (pools) them.
    private static void Walk(int what)
    {
        // An event sent from inside another one walks a list of its own.
        var walking = Walking.Count == 0 ? Walking : [];
        walking.AddRange(Live);
        try
        {
            foreach (var control in walking)
            {
                if (control is null || control.hubIndex < 0)
                {
                    continue;
                }

                try
                {
                    switch (what)
                    {
                        case 0:
                            control.PauseGame();
                            break;
                        case 1:
                            control.ResumeGame();
                            break;
                        default:
                            control.OnEndGame();
                            break;
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error("battle control " + control.Name + " failed on a battle event: " + e.Message);
                }
            }
        }
        finally
        {
            walking.Clear();
        }
    }
}
