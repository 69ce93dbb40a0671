using System.Globalization;
using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Ui;

namespace Client.Story;

/// <summary>One shown portrait: the art instance and, for normal art, the clickable area of its outfit.</summary>
public sealed class LiHuiShowUnit
{
    public const string BtnFolder = "Model/LiHui/Btn/";

    public int soulId;
    public bool isBreak;
    public bool isDynamic;
    public SceneObject? liHui;
    public SceneObject? resTemplateUnit;
    public SceneObject? dynamic_lihui_btns;

    /// <summary>Adds the outfit's clickable area beside the art (in the anchor); "NULL" or a missing template adds none.</summary>
    public void LoadBtnArea(UI_LiHui_Source source)
    {
        var areaName = UILiHuiManager.Instance.GetClickBtnsName(soulId);
        if (areaName == UILiHuiManager.NoArea || EngineObject.IsNone(liHui) || liHui.Transform.Parent is not { } anchor)
        {
            return;
        }

        var path = BtnFolder + areaName;
        if (HotResources.Load(path) is not SceneObject template)
        {
            Log.Error("portrait of hero " + soulId.ToString(CultureInfo.InvariantCulture) + ": no clickable area template at " + path);
            return;
        }

        var area = UiHierarchy.AddChild(anchor.SceneObject, template);
        area.Transform.LocalPosition = template.Transform.LocalPosition;
        area.Transform.LocalRotation = template.Transform.LocalRotation;
        var scale = template.Transform.LocalScale;
        area.Transform.LocalScale = source == UI_LiHui_Source.BigBookSoul ? new Vector3(scale.X, scale.Y * 2f, scale.Z) : scale;
        dynamic_lihui_btns = area;
    }

    /// <summary>Destroys the art and, for normal art, its clickable area.</summary>
    public void OnRemove()
    {
        UiHierarchy.Destroy(liHui);
        if (isDynamic && !EngineObject.IsNone(dynamic_lihui_btns))
        {
            UiHierarchy.Destroy(dynamic_lihui_btns);
        }
    }
}
