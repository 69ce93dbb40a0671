/*
 * Raises a separate counter for each step, so a reader can tell which steps arrived and how often.
 */
using Engine.Core;

/// <summary>Counts every hub step it gets.</summary>
public class HubProbe : Component
{
    public int updates;
    public int lateUpdates;
    public int fixedUpdates;
    public int afterRenders;
    public int guis;
    public int scenesLoaded;
    /// <summary>
    /// Starts at -1 so that a load of level 0 differs from no load; repeated loads of one level
    /// show only in scenesLoaded.
    /// </summary>
    public int lastLevel = -1;
    public int awakes;

    public void OnAfterRender() => afterRenders++;

    public void OnDrawGui() => guis++;

    public void OnSceneLoaded(int level)
    {
        scenesLoaded++;
        lastLevel = level;
    }

    protected override void Awake() => awakes++;

    protected override void Update() => updates++;

    protected override void LateUpdate() => lateUpdates++;

    protected override void FixedUpdate() => fixedUpdates++;
}
