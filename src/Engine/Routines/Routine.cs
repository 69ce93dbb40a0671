using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>Handle of a running routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator enumerator, string? method)
    {
        Owner = owner;
        Enumerator = enumerator;
        Method = method;
    }

    /// <summary>True once the routine ran to its end, threw, or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The component that runs it; the routine ends with it.</summary>
    public Component Owner { get; }

    internal IEnumerator Enumerator { get; }

    internal string? Method { get; }

    internal RoutineWait Wait { get; set; }

    internal double Until { get; set; }

    internal object? WaitTarget { get; set; }

    internal int YieldFrame { get; set; }

    /// <summary>In the scheduler's list of routines stepped each frame (or about to join it).</summary>
    internal bool Listed { get; set; }

    /// <summary>Its place among the routines waiting for the end of the frame, or -1.</summary>
    internal int EndOfFrameSlot { get; set; } = -1;

    /// <summary>The routine waiting for this one, resumed as soon as this one ends.</summary>
    internal Routine? Waiter { get; set; }

    /// <summary>A nested routine this one started from a yielded enumerator; stopped with it.</summary>
    internal Routine? Child { get; set; }
}
