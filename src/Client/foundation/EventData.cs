using Engine.Timing;

namespace Client.Foundation;

/// <summary>One pending real-time callback; the caller keeps it to read the time left or cancel it.</summary>
public class EventData
{
    /// <summary>Called once when the event is due; may be none.</summary>
    public Action? callback;

    /// <summary>Called every frame while pending, including the frame it becomes due; may be none.</summary>
    public Action? update_callback;

    /// <summary>Real time when the event was added.</summary>
    public float startTime;

    /// <summary>Real time when it is due.</summary>
    public float runTime;

    /// <summary>True while pending.</summary>
    public bool isActive;

    /// <summary>Seconds of real time until due (negative once due).</summary>
    public float leftTime => runTime - Time.RealtimeSinceStartup;

    /// <summary>Stops the event: it never fires.</summary>
    public void Cancel()
    {
        isActive = false;
        callback = null;
    }
}
