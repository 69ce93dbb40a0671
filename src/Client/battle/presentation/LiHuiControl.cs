using System.Collections;
using Client.Battle.Model;
using Client.Foundation;
using Client.Story;
using Engine.Core;
using Engine.Messaging;
using Engine.Ui;

namespace Client.Battle.Presentation;

/// <summary>
/// The ultimate-skill cut-in on its template: the hero's portrait, name and skill name for <see cref="delay"/>
/// seconds of unscaled time (so also while the battle's time scale is 0), then hidden with "lihuiFinish" [hero id].
/// The seconds are counted in unscaled frame steps rather than read from the wall clock, so a seed replays the same
/// battle in the window as headless. A request while one shows is dropped; destroyed while showing, it says nothing.
/// </summary>
public sealed class LiHuiControl : Component
{
    public float delay = 5f;
    public EventData? data;
    public Label? heroNameLabel;
    public Label? skillNameLabel;
    public int heroId;

    private readonly EventData shown = new();

    // The "lihuiFinish" body of each hero, made at load (see Prepare); listeners read it, none keeps changes to it.
    private readonly Dictionary<int, ArrayList> finished = [];
    private Action? onDisable;
    private float left;

    /// <summary>Makes what a cut-in of hero <paramref name="heroId"/> needs at its end (its answer and the end call), at battle load.</summary>
    public void Prepare(int heroId)
    {
        onDisable ??= SetDisable;
        _ = Finished(heroId);
        // Room for the portrait on its anchor, which holds none until the first cut-in.
        Transform.Find(UILiHuiManager.NormalAnchor)?.ReserveChildren(1);
    }

    /// <summary>Shows hero <paramref name="heroId"/> with <paramref name="skillName"/>; nothing while a cut-in shows.</summary>
    public void set(int heroId, SideType sideType, string skillName)
    {
        _ = sideType;
        if (data is not null)
        {
            return;
        }

        this.heroId = heroId;
        SceneObject.SetActive(true);
        if (heroNameLabel is not null)
        {
            heroNameLabel.SceneObject.SetActive(true);
            heroNameLabel.Text = ConfigHeroPool.Instance?.GetConfigHeroVo(heroId)?.name ?? string.Empty;
        }

        if (skillNameLabel is not null)
        {
            skillNameLabel.SceneObject.SetActive(true);
            skillNameLabel.Text = skillName ?? string.Empty;
        }

        UILiHuiManager.Instance.SpawnJiNiangLiHui(SceneObject, heroId, UI_LiHui_Source.Battle_Use_Skill, false);
        onDisable ??= SetDisable;
        var now = Engine.Timing.Time.RealtimeSinceStartup;
        shown.callback = onDisable;
        shown.startTime = now;
        shown.runTime = now + delay;
        shown.isActive = true;
        data = shown;
        left = delay;
    }

    /// <summary>Ends the cut-in: hidden, the portrait removed, "lihuiFinish" [hero id] sent.</summary>
    public void SetDisable()
    {
        Log.Info(" 立绘播放结束 ");
        data = null;
        SceneObject.SetActive(false);
        UILiHuiManager.Instance.RemoveCurShowUnit();
        Messenger.Broadcast(FixNotiConst.lihuiFinish, Finished(heroId));
    }

    protected override void Update()
    {
        if (data is not { isActive: true } pending)
        {
            return;
        }

        left -= Engine.Timing.Time.UnscaledDeltaTime;
        if (left <= 0f)
        {
            pending.isActive = false;
            pending.callback?.Invoke();
        }
    }

    // The hero's body, set again to [hero id] before each send in case a listener changed it.
    private ArrayList Finished(int id)
    {
        if (!finished.TryGetValue(id, out var body))
        {
            body = new ArrayList(1) { id };
            finished.Add(id, body);
        }
        else if (body.Count != 1 || body[0] is not int kept || kept != id)
        {
            body.Clear();
            body.Add(id);
        }

        return body;
    }

    protected override void OnDestroy()
    {
        if (data is { isActive: true })
        {
            data.Cancel();
        }

        data = null;
    }
}
