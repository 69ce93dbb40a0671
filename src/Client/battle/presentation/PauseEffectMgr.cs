/*
 * Recolours one ambient light when the pause and resume notices arrive, listening only while the
 * component is enabled. Both notices end in SetLight, and resuming writes the configured normal
 * colour, not the one the light had before.
 */
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>Darkens the battle's light ("Light" beside the camera's object) on "pause" and restores it on "resume".</summary>
public sealed class PauseEffectMgr : Component
{
    public const string LightName = "Light";

    private Action? onPause;
    private Action? onResume;

    public void PauseGame() => SetLight(GlobalFightConfig.FightScene_BlackColor);

    public void ResumeGame() => SetLight(GlobalFightConfig.FightScene_NormalColor);

    protected override void OnEnable()
    {
        // Kept in fields so that OnDisable removes the very delegates added here.
        onPause ??= PauseGame;
        onResume ??= ResumeGame;
        Messenger.AddListener(FixNotiConst.pause, onPause);
        Messenger.AddListener(FixNotiConst.resume, onResume);
    }

    protected override void OnDisable()
    {
        Messenger.RemoveListener(FixNotiConst.pause, onPause!);
        Messenger.RemoveListener(FixNotiConst.resume, onResume!);
    }

    private void SetLight(Color color)
    {
        // Looked up anew on each call; a missing parent, child or AmbientLight leaves everything
        // unchanged.
        if (Transform.Parent?.Find(LightName)?.SceneObject.GetComponent<AmbientLight>() is { } light)
        {
            light.Color = color;
        }
    }
}
