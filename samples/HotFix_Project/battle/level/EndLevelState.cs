using Client.Foundation;
using Engine.Core;

namespace HotFix_Project.Battle.Level;

/// <summary>Fires the level's end signal once per entry: units finish, armies stop, buffs end.</summary>
public sealed class EndLevelState : LevelState
{
    public EndLevelState()
        : base(CurLevelState.end)
    {
    }

    /// <summary>How often the end state was entered in this process.</summary>
    public static int Entered { get; set; }

    public override void DoBeforeEntering()
    {
        base.DoBeforeEntering();
        Entered++;
        var manager = com.tamvero.battlemodule.CurLevelManager.current;
        if (manager?.levelToEndSignal is not { } signal)
        {
            return;
        }

        // Handlers take themselves off while the signal runs; each one is called, and one that throws stops no other.
        foreach (var handler in Delegate.EnumerateInvocationList(signal))
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception(e, "levelToEndSignal");
            }
        }
    }
}
