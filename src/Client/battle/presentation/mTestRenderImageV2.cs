using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Rendering;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// The hero highlight on "hL" [effect name, hero transform]: the highlight template under the hero's "graphic",
/// and the hero's renderer drawn again above the darkened scene by an extra render pass, for the effect's
/// <c>delay</c> seconds. A second request for the same hero refreshes its entry (the older highlight object goes).
/// The pass runs only while an entry exists. Main thread only.
/// </summary>
public sealed class mTestRenderImageV2 : View
{
    public const string EffectFolder = "battle/FX/localHighLightEffect";
    public const string ConfigFolder = EffectFolder + "/SpawnConfig";
    public const string PassName = "heroHighlight";

    public readonly Dictionary<string, RenderUnit> renderUnits = new(StringComparer.Ordinal);
    public List<string> notist = [FixNotiConst.hL];
    public Camera? mCamera;

    private readonly RenderPass pass = new(PassName);
    private bool registered;

    /// <summary>One highlighted hero: its renderer, the highlight object and the timer that ends it.</summary>
    public sealed class RenderUnit
    {
        public Renderer? renderer;
        public SceneObject? instanceHightPoint;
        public TimerHandle timer = new();
        public Action? end;
    }

    /// <summary>True while the extra pass draws highlighted heroes.</summary>
    public bool IsDrawing => pass.IsRunning;

    public override void OnMessage(IMessage message)
    {
        if (message?.Name != FixNotiConst.hL || message.Body is not object?[] { Length: >= 2 } body
            || body[0] is not string name || body[1] is not Transform hero || IsNone(hero.SceneObject))
        {
            return;
        }

        var graphic = hero.Find("graphic");
        var renderer = hero.Find("graphic/renderer")?.SceneObject.GetComponent<Renderer>();
        if (graphic is null || renderer is null || !BattleResourceName.IsPlainRelative(name)
            || HotResources.Load(EffectFolder + "/" + name) is not SceneObject template)
        {
            return;
        }


        var highlight = Instantiate(template);
        highlight.Transform.SetParent(graphic, false);
        highlight.Transform.LocalPosition = template.Transform.LocalPosition;
        highlight.Transform.LocalRotation = template.Transform.LocalRotation;
        highlight.Transform.LocalScale = template.Transform.LocalScale;
        highlight.Layer = template.Layer;
        var config = HotResources.Load<trigger_highlight_effect>(ConfigFolder + "/" + name);
        AddStartShotEffect(hero.SceneObject.Name, renderer, config?.delay ?? new trigger_highlight_effect().delay, highlight);
    }

    /// <summary>Highlights <paramref name="renderer"/> for <paramref name="delayTime"/> seconds under <paramref name="key"/>.</summary>
    public void AddStartShotEffect(string key, Renderer renderer, float delayTime, SceneObject highLight)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!renderUnits.TryGetValue(key, out var unit))
        {
            unit = new RenderUnit();
            var k = key;
            unit.end = () => Remove(k);
            renderUnits.Add(key, unit);
        }
        else if (!IsNone(unit.instanceHightPoint) && unit.instanceHightPoint != highLight)
        {
            Destroy(unit.instanceHightPoint!);
        }

        unit.renderer = renderer;
        unit.instanceHightPoint = highLight;
        TimerScheduler.Default.Once(unit.timer, delayTime, unit.end!);
        Enabled = true;
        Refresh();
    }

    protected override System.Collections.IEnumerator? Start()
    {
        mCamera = Camera.Main;
        if (!registered)
        {
            RegisterMessage(this, notist);
            registered = true;
        }

        return null;
    }

    // Before the frame is drawn: nothing highlighted, nothing to do until the next request.
    protected override void LateUpdate()
    {
        if (renderUnits.Count == 0)
        {
            pass.Stop();
            Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        pass.Stop();
        if (registered)
        {
            RemoveMessage(this, notist);
        }

        foreach (var unit in renderUnits.Values)
        {
            TimerScheduler.Default.Cancel(unit.timer);
            if (!IsNone(unit.instanceHightPoint))
            {
                Destroy(unit.instanceHightPoint!);
            }
        }

        renderUnits.Clear();
    }

    private void Remove(string key)
    {
        if (!renderUnits.Remove(key, out var unit))
        {
            return;
        }

        if (!IsNone(unit.instanceHightPoint))
        {
            Destroy(unit.instanceHightPoint!);
        }

        Refresh();
    }

    private void Refresh()
    {
        pass.Renderers.Clear();
        foreach (var unit in renderUnits.Values)
        {
            if (unit.renderer is not null)
            {
                pass.Renderers.Add(unit.renderer);
            }
        }

        if (pass.Renderers.Count > 0)
        {
            pass.Start();
        }
    }
}
