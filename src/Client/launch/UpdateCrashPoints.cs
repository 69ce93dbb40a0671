namespace Client.Launch;

/// <summary>
/// Crash points before every change the update makes on disk. Disarmed they cost one read; a test arms them to stop
/// the update at the n-th change (and at every later one, on every thread), as a killed process would.
/// </summary>
internal static class UpdateCrashPoints
{
    private static int countdown = -1;
    private static volatile bool killed;

    /// <summary>Changes made so far since <see cref="Arm"/> (counting needs arming with a large value).</summary>
    public static int Passed { get; private set; }

    public static bool Killed => killed;

    /// <summary>Stops the update just before its <paramref name="changesBeforeKill"/>+1-th change.</summary>
    public static void Arm(int changesBeforeKill)
    {
        Passed = 0;
        killed = false;
        Volatile.Write(ref countdown, changesBeforeKill);
    }

    public static void Disarm()
    {
        Volatile.Write(ref countdown, -1);
        killed = false;
    }

    /// <summary>Throws once the update was stopped, without counting a change (idle loops of threads).</summary>
    public static void CheckAlive()
    {
        if (killed)
        {
            throw new UpdateKilledException();
        }
    }

    /// <summary>Called before a change on disk; throws <see cref="UpdateKilledException"/> once the armed point is reached.</summary>
    public static void Check()
    {
        if (killed)
        {
            throw new UpdateKilledException();
        }

        if (Volatile.Read(ref countdown) < 0)
        {
            return;
        }

        if (Interlocked.Decrement(ref countdown) < 0)
        {
            killed = true;
            throw new UpdateKilledException();
        }

        Passed++;
    }
}
