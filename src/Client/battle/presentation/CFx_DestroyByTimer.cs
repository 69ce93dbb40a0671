using Engine.Core;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// Ends its object <see cref="timer"/> seconds of frame time after each enable: destroys it, or, with
/// <see cref="neenDestroy"/> off, deactivates it and starts over on the next activation. The script may set
/// <see cref="curTimer"/> to shorten or lengthen the remaining life.
/// </summary>
public sealed class CFx_DestroyByTimer : Component
{
    public float timer = 1f;
    public bool neenDestroy = true;

    /// <summary>Seconds since the last enable.</summary>
    public float curTimer { get; set; }

    protected override void OnEnable()
    {
        curTimer = 0f;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        curTimer += Time.DeltaTime;
        if (curTimer < timer)
        {
            return;
        }

        if (neenDestroy)
        {
            Destroy(SceneObject);
            return;
        }

        curTimer = 0f;
        SceneObject.SetActive(false);
    }
}
