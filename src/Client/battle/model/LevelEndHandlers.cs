using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// The armies' and fighting units' handlers of the level's end signal behind one dispatcher on that signal: one that
/// spawns or dies adds to or takes from a list, instead of copying the signal's whole handler list each time (which
/// allocated on every spawn and death). At the level's end the handlers run in the order they were added; one that
/// throws is logged and the others still run. Per battle (its <see cref="BattleSession"/>); main thread only.
/// </summary>
public sealed class LevelEndHandlers
{
    private readonly List<Action> handlers = [];
    private readonly List<Action> walking = [];
    private readonly Action dispatch;

    // Made with the list: the level's end is met inside the fight's last tick.
    private readonly Action<Action> callOne = Call;
    private object? attachedTo;

    public LevelEndHandlers() => dispatch = Dispatch;

    /// <summary>How many handlers wait for the level's end.</summary>
    public int Count => handlers.Count;

    /// <summary>
    /// Adds <paramref name="handler"/> once for the current level; without a current level, nothing (and false).
    /// </summary>
    public bool Add(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (HotCurLevelManager.current is not { } manager)
        {
            return false;
        }

        Attach(manager);
        if (!handlers.Contains(handler))
        {
            handlers.Add(handler);
            // The walk's copy grows with the list, not at the level's end.
            if (walking.Capacity < handlers.Capacity)
            {
                walking.Capacity = handlers.Capacity;
            }
        }

        return true;
    }

    public void Remove(Action handler) => handlers.Remove(handler);

    /// <summary>Takes the dispatcher off the level it is on and forgets every handler (the battle's end).</summary>
    public void Detach()
    {
        if (attachedTo is { } manager)
        {
            HotCurLevelManager.SetlevelToEndSignal(manager, HotCurLevelManager.GetlevelToEndSignal(manager) - dispatch);
            attachedTo = null;
        }

        handlers.Clear();
    }

    // The signal is checked whenever the list is empty or the level changed: the script may have reset its signal.
    private void Attach(object manager)
    {
        if (ReferenceEquals(attachedTo, manager) && handlers.Count > 0)
        {
            return;
        }

        if (attachedTo is { } old && !ReferenceEquals(old, manager))
        {
            HotCurLevelManager.SetlevelToEndSignal(old, HotCurLevelManager.GetlevelToEndSignal(old) - dispatch);
        }

        var signal = HotCurLevelManager.GetlevelToEndSignal(manager);
        if (!Holds(signal, dispatch))
        {
            HotCurLevelManager.SetlevelToEndSignal(manager, signal + dispatch);
        }

        attachedTo = manager;
    }

    private static bool Holds(Action? signal, Action handler)
    {
        foreach (var one in Delegate.EnumerateInvocationList(signal))
        {
            if (one.Equals(handler))
            {
                return true;
            }
        }

        return false;
    }

    // Copy, then walk: a handler may end a unit, which takes its handler off the list.
    private void Dispatch() => EachOfCopy(handlers, walking, callOne);

    private static void Call(Action handler) => handler();

    /// <summary>
    /// Calls <paramref name="call"/> on a copy of <paramref name="items"/> in their order (made in
    /// <paramref name="walking"/> unless a walk is already on); one that throws is logged and the others still run.
    /// </summary>
    internal static void EachOfCopy<T>(List<T> items, List<T> walking, Action<T> call)
    {
        var list = walking.Count == 0 ? walking : [];
        list.AddRange(items);
        try
        {
            foreach (var item in list)
            {
                try
                {
                    call(item);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error("a level-end handler failed: " + e.Message);
                }
            }
        }
        finally
        {
            list.Clear();
        }
    }
}
