using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Presentation;

/// <summary>
/// On the battle camera: while enabled its object is the facade's manager host and carries the battle's
/// presentation managers, added under their names; disabling removes (destroys) them.
/// </summary>
public sealed class CameraControl : Component
{
    public const string FxSpawnName = "FxSpawnMgr";
    public const string PauseEffectName = "PauseEffectMgr";
    public const string LiHuiSpawnName = "LiHuiSpawnMgr";
    public const string HighlightName = "mTestRenderImageV2";

    protected override void OnEnable()
    {
        var facade = AppFacade.Instance;
        facade.AppGameManager = SceneObject;
        facade.AddManager<FxSpawnMgr>(FxSpawnName);
        facade.AddManager<LiHuiSpawnMgr>(LiHuiSpawnName);
        facade.AddManager<PauseEffectMgr>(PauseEffectName);
        facade.AddManager<mTestRenderImageV2>(HighlightName);
    }

    protected override void OnDisable()
    {
        var facade = AppFacade.Instance;
        facade.RemoveManager(FxSpawnName);
        facade.RemoveManager(LiHuiSpawnName);
        facade.RemoveManager(PauseEffectName);
        facade.RemoveManager(HighlightName);
        if (facade.AppGameManager == SceneObject)
        {
            facade.AppGameManager = null;
        }
    }
}
