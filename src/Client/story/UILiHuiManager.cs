using System.Globalization;
using System.Numerics;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.Transforms;
using Engine.Ui;

namespace Client.Story;

/// <summary>
/// Builds a hero's portrait for a screen: loads the art of the chosen outfit, puts it into the screen's anchor,
/// places and layers it by screen, adds the outfit's clickable area and removes it again. Tracks one portrait.
/// The outfit per hero is a player preference per account. A missing template, anchor or account gives one error
/// line and no portrait; the caller goes on. Main thread only.
/// </summary>
public sealed class UILiHuiManager
{
    public const string NormalFolder = "Model/LiHui/Normal";
    public const string BreakFolder = "Model/LiHui/Break";
    public const string NormalAnchor = "LiHui";
    public const string BreakAnchor = "LiHuiBreak";
    public const string BgName = "BG";
    public const string NoArea = "NULL";

    // Read at every cut-in of a hero's main skill.
    private static readonly InvokeStack[] RoleIdChain = [new("acountInfo", InvokeType.Field), new("rolerId", InvokeType.Property)];
    private static UILiHuiManager? instance;
    private readonly List<Transform> walk = [];

    // Battle cut-ins show the same few portraits again and again: each is made once at battle load and kept,
    // hidden between casts, instead of a copy made and destroyed per cast.
    private readonly Dictionary<int, LiHuiShowUnit> keptPortraits = [];

    public static UILiHuiManager Instance
    {
        get => instance ??= new UILiHuiManager();
        set => instance = value;
    }

    public LiHuiShowUnit? showUnit;

    public void SpawnJiNiangLiHui(SceneObject root, int soulId, UI_LiHui_Source source, int isBreak) =>
        SpawnJiNiangLiHui(root, soulId, source, isBreak == 1);

    /// <summary>Shows hero <paramref name="soulId"/>'s portrait under <paramref name="root"/>'s anchor for the screen <paramref name="source"/>.</summary>
    public void SpawnJiNiangLiHui(SceneObject root, int soulId, UI_LiHui_Source source, bool isBreak)
    {
        // A duel shows two portraits side by side: the earlier one stays, merely untracked.
        if (source == UI_LiHui_Source.MorraPkPanel)
        {
            showUnit = null;
        }
        else
        {
            RemoveCurShowUnit();
        }

        if (EngineObject.IsNone(root))
        {
            Log.Error("portrait of hero " + Id(soulId) + ": no root object");
            return;
        }

        var anchorName = isBreak ? BreakAnchor : NormalAnchor;
        var anchor = DirectChild(root.Transform, anchorName);
        if (anchor == null)
        {
            Log.Error("portrait of hero " + Id(soulId) + ": " + root.Name + " has no child \"" + anchorName + "\"");
            return;
        }

        var unit = source == UI_LiHui_Source.Battle_Use_Skill && !isBreak ? KeptPortrait(soulId) : null;
        unit ??= CreateLiHuiShowUnit(soulId, isBreak);
        if (unit?.liHui is not { } art || unit.resTemplateUnit is not { } template)
        {
            return;
        }

        art.Transform.SetParent(anchor, false);
        art.SetActive(true);
        art.Layer = anchor.SceneObject.Layer;
        Place(art.Transform, template.Transform, source);
        if (isBreak)
        {
            unit.isDynamic = false;
            var depth = source switch
            {
                UI_LiHui_Source.MorraPkPanel => 100,
                UI_LiHui_Source.MorraPkPanel_BoYi => 400,
                _ => (int?)null,
            };
            if (depth is { } d && art.GetComponent<Widget>() is { } widget)
            {
                widget.depth = d;
            }

            return;
        }

        unit.isDynamic = true;
        if (source == UI_LiHui_Source.MorraPkPanel)
        {
            if ((art.GetComponent<MeshRenderer>() ?? art.GetComponent<Renderer>()) is { } renderer)
            {
                renderer.SortingLayerName = nameof(SortingLayerName.FX);
            }

            return;
        }

        if (source != UI_LiHui_Source.Battle_Use_Skill)
        {
            unit.LoadBtnArea(source);
        }

        RankAgainstBg(art);
    }

    public void ShowGetSoul(SceneObject root, int soulId) => SpawnJiNiangLiHui(root, soulId, UI_LiHui_Source.GetSoulPanel, false);

    /// <summary>Removes the tracked portrait, if any.</summary>
    public void RemoveCurShowUnit()
    {
        if (showUnit == null)
        {
            return;
        }

        if (keptPortraits.TryGetValue(showUnit.soulId, out var kept) && kept == showUnit && !EngineObject.IsNone(kept.liHui))
        {
            kept.liHui!.SetActive(false);
        }
        else
        {
            showUnit.OnRemove();
        }

        showUnit = null;
    }

    /// <summary>
    /// Makes hero <paramref name="soulId"/>'s portrait of the chosen outfit for the battle's cut-ins now, kept hidden
    /// for every cast until <see cref="ForgetBattlePortraits"/>; a missing template is one error line.
    /// </summary>
    public void KeepBattlePortrait(int soulId)
    {
        if (keptPortraits.TryGetValue(soulId, out var kept) && !EngineObject.IsNone(kept.liHui))
        {
            return;
        }

        var path = ArtPath(soulId, false);
        if (HotResources.Load(path) is not SceneObject template)
        {
            Log.Error("portrait of hero " + Id(soulId) + ": no art template at " + path);
            return;
        }

        var unit = new LiHuiShowUnit { soulId = soulId, resTemplateUnit = template, isDynamic = true, liHui = EngineObject.Instantiate(template) };
        unit.liHui.SetActive(false);
        keptPortraits[soulId] = unit;
    }

    /// <summary>Destroys the portraits kept for the battle's cut-ins (with the battle).</summary>
    public void ForgetBattlePortraits()
    {
        foreach (var unit in keptPortraits.Values)
        {
            if (showUnit == unit)
            {
                showUnit = null;
            }

            unit.OnRemove();
        }

        keptPortraits.Clear();
    }

    /// <summary>The art template of the hero's chosen outfit (normal art), loaded and decoded now; none when missing.</summary>
    public SceneObject? LoadPortraitArt(int soulId) => HotResources.Load(ArtPath(soulId, false)) as SceneObject;

    /// <summary>The resource path of the hero's art: break art by id, normal art by the chosen outfit.</summary>
    public string ArtPath(int soulId, bool isBreak) => isBreak ? BreakFolder + "/" + Id(soulId) : NormalFolder + "/" + GetHeroFashionName(soulId);

    /// <summary>A unit with an instance of the hero's art (no parent yet), tracked as <see cref="showUnit"/>; none when the template is missing.</summary>
    public LiHuiShowUnit? CreateLiHuiShowUnit(int soulId, bool isBreak)
    {
        var path = ArtPath(soulId, isBreak);
        if (HotResources.Load(path) is not SceneObject template)
        {
            Log.Error("portrait of hero " + Id(soulId) + ": no art template at " + path);
            return null;
        }

        var unit = new LiHuiShowUnit { soulId = soulId, isBreak = isBreak, resTemplateUnit = template };
        unit.liHui = EngineObject.Instantiate(template);
        showUnit = unit;
        return unit;
    }

    /// <summary>The outfit stored for the hero under the current account; 0 when none, damaged or without an account.</summary>
    public int GetHeroSelectFashion(int soulId)
    {
        if (FashionKey(soulId) is not { } key || !PlayerPrefs.HasKey(key))
        {
            return 0;
        }

        // A value stored as another kind answers each default with itself.
        var value = PlayerPrefs.GetInt(key, 0);
        if (value != PlayerPrefs.GetInt(key, 1))
        {
            Log.Error("outfit preference " + key + " is not a number; the default outfit is shown");
            return 0;
        }

        return value;
    }

    /// <summary>Stores the outfit for hero <paramref name="id"/> under the current account (nothing without an account).</summary>
    public void SaveHeroSelectFashion(int id, int fashion)
    {
        if (FashionKey(id) is { } key)
        {
            PlayerPrefs.SetInt(key, fashion);
            PlayerPrefs.Save();
        }
    }

    /// <summary>The art name of the hero's outfit: its id and the outfit's suffix.</summary>
    public string GetHeroFashionName(int soulId) => Id(soulId) + ArtSuffix(GetHeroSelectFashion(soulId));

    /// <summary>The clickable area's name of the hero's outfit, or "NULL" for none.</summary>
    public string GetClickBtnsName(int soulId)
    {
        var fashion = GetHeroSelectFashion(soulId);
        return fashion < 0 ? NoArea : Id(soulId) + AreaSuffix(fashion);
    }

    public static string ArtSuffix(int fashion) => fashion switch
    {
        <= 0 => "",
        <= 3 => "_nude",
        <= 5 => "_h1",
        <= 7 => "_h2",
        _ => "_h3",
    };

    public static string AreaSuffix(int fashion) => fashion switch
    {
        < 0 => "",
        0 => "_btns",
        1 => "_half_nude_btns",
        2 => "_nude_btns",
        <= 4 => "_h1_btns",
        <= 6 => "_h2_btns",
        _ => "_h3_btns",
    };

    /// <summary>The preference key "role_hero", built from the two numbers only; none without a readable role id.</summary>
    public static string? FashionKey(int soulId) =>
        ReadRoleId() is { } role ? role.ToString(CultureInfo.InvariantCulture) + "_" + Id(soulId) : null;

    /// <summary>The account's role id from the script's data pool; none (one error line) when it is missing or not a 64-bit integer.</summary>
    public static long? ReadRoleId()
    {
        object? value;
        try
        {
            var pool = ScriptRuntimeManager.DataPoolObj;
            if (pool == null)
            {
                Log.Error("outfit preference: the script has no data pool");
                return null;
            }

            value = ScriptRuntimeManager.Invoke(pool, RoleIdChain);
        }
        catch (Exception e) when (e is NullReferenceException or MissingMemberException or InvalidCastException or InvalidOperationException)
        {
            Log.Error("outfit preference: the role id could not be read (" + e.Message + ")");
            return null;
        }

        switch (value)
        {
            case long l:
                return l;
            case int i:
                return i;
            case uint u:
                return u;
            case short s:
                return s;
            case ulong ul when ul <= long.MaxValue:
                return (long)ul;
            default:
                Log.Error("outfit preference: the role id is " + (value?.GetType().Name ?? "none") + ", not a 64-bit integer");
                return null;
        }
    }

    private static string Id(int soulId) => soulId.ToString(CultureInfo.InvariantCulture);

    private LiHuiShowUnit? KeptPortrait(int soulId)
    {
        if (!keptPortraits.TryGetValue(soulId, out var kept) || EngineObject.IsNone(kept.liHui))
        {
            return null;
        }

        showUnit = kept;
        return kept;
    }

    private static Transform? DirectChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    private static void Place(Transform art, Transform template, UI_LiHui_Source source)
    {
        art.LocalRotation = template.LocalRotation;
        switch (source)
        {
            case UI_LiHui_Source.BigBookSoul:
                art.LocalPosition = template.LocalPosition - new Vector3(0f, 130f, 0f);
                art.LocalScale = template.LocalScale * 1.5f;
                break;
            case UI_LiHui_Source.MorraPkPanel:
                art.LocalPosition = Vector3.Zero;
                art.LocalScale = template.LocalScale;
                break;
            default:
                art.LocalPosition = template.LocalPosition;
                art.LocalScale = template.LocalScale;
                break;
        }
    }

    // The art draws in step with the panel's "BG" widget: the first active object of that name, the panel included.
    private void RankAgainstBg(SceneObject art)
    {
        var panel = art.Transform.Parent?.SceneObject.GetComponentInParent<Panel>();
        var adjuster = art.GetComponent<UiRenderQueueAdjuster>();
        if (panel == null || adjuster == null)
        {
            return;
        }

        walk.Clear();
        walk.Add(panel.Transform);
        for (var i = 0; i < walk.Count; i++)
        {
            var t = walk[i];
            if (!t.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (t.SceneObject.Name == BgName && t.SceneObject.GetComponent<Widget>() is { } bg)
            {
                walk.Clear();
                adjuster.Set(panel, bg, true);
                return;
            }

            // Depth first, in hierarchy order: the children go right after their parent.
            for (var c = t.ChildCount - 1; c >= 0; c--)
            {
                walk.Insert(i + 1, t.GetChild(c));
            }
        }

        walk.Clear();
    }
}
