using Client.Battle.Model;

namespace Client.Battle.Presentation;

/// <summary>The screen effects by their small id: template name under "FX/UI" and a designer's note (not shown).</summary>
public sealed class Bass_Fx_Desc
{
    public string LoadPath = string.Empty;
    public string Desc = string.Empty;
    public bool needAutoDestroy;
    public bool needBindingLocalPos;

    /// <summary>The record of <paramref name="id"/>; an id outside the table gives an empty one.</summary>
    public static Bass_Fx_Desc Get(int id) => (BattleResourcePath.FxTmp.UIId)id switch
    {
        BattleResourcePath.FxTmp.UIId.u_motherShip => new Bass_Fx_Desc { LoadPath = "motherShip", Desc = "母舰溶解诶特效" },
        BattleResourcePath.FxTmp.UIId.u_motherShipParicle => new Bass_Fx_Desc { LoadPath = "motherShipParicle", Desc = "母舰溶解粒子特效" },
        _ => new Bass_Fx_Desc(),
    };
}
