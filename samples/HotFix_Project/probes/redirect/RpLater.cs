/*
 * Counts its own updates and, on the fourth, compares what the earlier probe steps left in
 * RedirectProbe's static fields with the expected values, then restores the probe's changes and
 * logs matches over checks.
 */
using Engine.Core;

/// <summary>The probe's checks that need frames: delayed calls, destroys at the end of a frame, asynchronous loads.</summary>
public sealed class RpLater : Component
{
    public int frames;

    protected override void Update()
    {
        frames++;
        // Equality, not a minimum, makes the checks run once: updates 1 to 3 give the delayed work
        // time, and later ones return here too.
        if (frames != 4)
        {
            return;
        }

        var added = RedirectProbe.added!;
        RedirectProbe.Check("later", "G1 Invoke fired once", 1, added.once);
        RedirectProbe.Check("later", "G1 InvokeRepeating fired again", true, added.ticks >= 2);
        // Stops the repeating call only after its counter has been read.
        added.CancelInvoke();
        RedirectProbe.Check("later", "G4 Destroy_1 took the behaviour", true, EngineObject.IsNone(RedirectProbe.toDestroy));
        RedirectProbe.Check("later", "G4 Destroy_2 after its delay", true, EngineObject.IsNone(RedirectProbe.toDestroyLater));
        RedirectProbe.Check("later", "G7 HotResources_LoadAsyncGeneric gives the script object", "RpUnit", RedirectProbe.asyncGeneric?.GetType().Name);
        RedirectProbe.Check("later", "G7 HotResources_LoadAsyncType on a texture gives none", "none", RedirectProbe.asyncTyped);
        RedirectProbe.Check("later", "G7 LoadAsync(path) gives the template", "SceneObject", RedirectProbe.asyncPlain?.GetType().Name);
        RedirectProbe.Restore();
        Log.Info("[probe] redirect done " + (RedirectProbe.checks - RedirectProbe.mismatches) + "/" + RedirectProbe.checks);
    }
}
