using System.Collections;
using Client.Battle.Model;
using Client.Foundation;
using Client.Story;
using Engine.Core;
using Engine.Messaging;
using Engine.Ui;

namespace Client.Battle.Presentation;

/// <summary>
/// Shows the cut-in on "lihui" [hero id, side, skill name]: the left template "battle/liHui" or the right one
/// "battle/liHui2", each made once under the battle camera's UI root and reused. A side that is neither is one
/// log line and still answers "lihuiFinish", so a waiting caster never keeps the battle paused.
/// </summary>
public sealed class LiHuiSpawnMgr : View
{
    public const string LeftTemplate = "battle/liHui";
    public const string RightTemplate = "battle/liHui2";
    public const string UiRootName = "2DUI";
    public const string BadSide = "---- silent ==== the lihui skills SideType is error";

    private readonly List<EngineObject> preloaded = [];
    private SceneObject? _liHui;
    private SceneObject? _liHuiEnemy;
    private Action<ArrayList>? onMessage;

    /// <summary>The left cut-in object, made on first use; none when its template is missing.</summary>
    public SceneObject? liHui => IsNone(_liHui) ? _liHui = Make(LeftTemplate) : _liHui;

    /// <summary>The right cut-in object, made on first use; none when its template is missing.</summary>
    public SceneObject? liHuiEnemy => IsNone(_liHuiEnemy) ? _liHuiEnemy = Make(RightTemplate) : _liHuiEnemy;

    /// <summary>The "lihui" message: item 0 the hero id, item 1 the side, item 2 the skill name.</summary>
    public void OnMessage(ArrayList content)
    {
        if (content is not { Count: >= 3 } || content[0] is not int heroId || content[1] is not SideType side)
        {
            Log.Error("lihui needs [hero id, side, skill name]");
            return;
        }

        Show(heroId, side, content[2] as string ?? string.Empty);
    }

    public void Show(int heroId, SideType sideType, string skillName)
    {
        switch (sideType)
        {
            case SideType.Right:
                Control(liHuiEnemy, heroId)?.set(heroId, SideType.Right, skillName);
                break;
            case SideType.Left:
                Control(liHui, heroId)?.set(heroId, SideType.Left, skillName);
                break;
            default:
                Log.Error(BadSide);
                Messenger.Broadcast(FixNotiConst.lihuiFinish, new ArrayList { heroId });
                break;
        }
    }

    /// <summary>
    /// Readies at battle load what the cut-ins of <paramref name="units"/> can show, so the first cast decodes and
    /// makes nothing inside a frame: the left cut-in object and the portrait art of every Left hero (only a Left
    /// hero's main skill shows one), kept loaded while this manager lives, and each such hero's portrait copy.
    /// </summary>
    public void Preload(IReadOnlyList<NormalControl> units)
    {
        ArgumentNullException.ThrowIfNull(units);
        foreach (var unit in units)
        {
            if (unit is not HeroControl { heroData: { side_Type: SideType.Left } hero } || liHui is null)
            {
                continue;
            }

            if (UILiHuiManager.Instance.LoadPortraitArt(hero.heroId) is { } art && !preloaded.Contains(art))
            {
                preloaded.Add(art);
                WarmUp(hero.heroId, art);
                UILiHuiManager.Instance.KeepBattlePortrait(hero.heroId);
                liHui.GetComponent<LiHuiControl>()?.Prepare(hero.heroId);
            }
        }
    }

    // Reflection compiles its call stubs at a member's second call: the account read and the copy of the art run
    // twice here, so that the first cut-ins of the fight compile nothing.
    private static void WarmUp(int heroId, SceneObject art)
    {
        for (var i = 0; i < 2; i++)
        {
            _ = UILiHuiManager.Instance.ArtPath(heroId, false);
            DestroyImmediate(Instantiate(art));
        }
    }

    protected override void OnEnable()
    {
        onMessage ??= OnMessage;
        Messenger.AddListener(FixNotiConst.lihui, onMessage);
    }

    protected override void OnDisable() => Messenger.RemoveListener(FixNotiConst.lihui, onMessage!);

    protected override void OnDestroy()
    {
        preloaded.Clear();
        UILiHuiManager.Instance.ForgetBattlePortraits();
        DestroyMade(_liHui);
        DestroyMade(_liHuiEnemy);
    }

    // A cut-in without its template cannot show; the caster still gets its answer.
    private static LiHuiControl? Control(SceneObject? obj, int heroId)
    {
        if (obj?.GetComponent<LiHuiControl>() is { } control)
        {
            return control;
        }

        Messenger.Broadcast(FixNotiConst.lihuiFinish, new ArrayList { heroId });
        return null;
    }

    private static void DestroyMade(SceneObject? obj)
    {
        if (!IsNone(obj))
        {
            Destroy(obj!);
        }
    }

    // Under the UI root that hangs on this camera, so the cut-in shows in the battle's view wherever it looks.
    private SceneObject? Make(string path)
    {
        if (HotResources.Load(path) is not SceneObject template)
        {
            return null;
        }

        var root = Transform.Find(UiRootName)?.SceneObject;
        if (root is null)
        {
            root = new SceneObject(UiRootName);
            root.Transform.SetParent(Transform, false);
            root.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, 10f);
            root.AddComponent<UiRoot>();
        }

        var made = Instantiate(template);
        made.Transform.SetParent(root.Transform, false);
        made.Layer = root.Layer;
        made.Transform.LocalPosition = template.Transform.LocalPosition;
        made.Transform.LocalRotation = template.Transform.LocalRotation;
        made.Transform.LocalScale = template.Transform.LocalScale;
        made.SetActive(false);
        return made;
    }
}
