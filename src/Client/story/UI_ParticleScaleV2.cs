/*
 * Feeds a uniform scale to the particle material before a draw, between OnEnable and OnDisable,
 * and skips it without a UI root.
 */
using System.Numerics;
using Engine.Ui;

namespace Client.Story;

/// <summary>Scales a UI particle effect with its UI root's design height (648 / the root's height).</summary>
public sealed class UI_ParticleScaleV2 : UiParticleBase
{
    public UiRoot? uiRoot;

    public override void OnBeforeDraw(Engine.Rendering.Renderer renderer, Engine.Rendering.Camera camera)
    {
        if (IsNone(uiRoot))
        {
            return;
        }

        // A root height of 1296 gives 648 / 1296 = 0.5.
        var s = (float)UiRoot.DesignHeight / uiRoot.activeHeight;
        UiParticleScaling.Feed(this, new Vector3(s));
    }

    protected override void OnEnable()
    {
        // Must run first, as the keyword and Listen use the renderer and material it takes.
        TakeReferences();
        uiRoot = UiRoot.Above(SceneObject);
        dyMaterial?.EnableKeyword(ScaleKeyword);
        Listen(true);
    }

    protected override void OnDisable()
    {
        dyMaterial?.DisableKeyword(ScaleKeyword);
        Listen(false);
    }
}
