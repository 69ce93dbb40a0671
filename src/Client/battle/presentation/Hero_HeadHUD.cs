using Client.Battle.Model;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// A hero's head bar: hidden (transparent) until its owner's HP changes, then shown opaque with the fill child
/// "text" scaled to the HP fraction and faded out over <see cref="FadeSeconds"/>; switched off when the owner dies.
/// A child "name" with a text renderer shows the hero's name and stays visible. The fade runs here rather than on
/// per-change tween objects, so a hit allocates nothing.
/// </summary>
public sealed class Hero_HeadHUD : Component
{
    public const float FadeSeconds = 3f;

    public NormalControl? owner;

    [NonSerialized]
    public SpriteRenderer[] hud_renders = [];

    private float fadeElapsed = -1f;

    /// <summary>True while the bar is fading after an HP change.</summary>
    public bool IsFading => fadeElapsed >= 0f;

    /// <summary>Collects the bar's active sprite renderers (again after a shield bar is added or removed) and hides them.</summary>
    public void InitView()
    {
        hud_renders = GetComponentsInChildren<SpriteRenderer>();
        fadeElapsed = -1f;
        SetAlpha(0f);
    }

    /// <summary>Shows the bar opaque for an HP value and starts the fade again.</summary>
    public void OnShowHpValueChagne(float curHp, float curHpLimit)
    {
        SceneObject.SetActive(true);
        fadeElapsed = 0f;
        SetAlpha(1f);
        if (Transform.Find("text") is { } fill)
        {
            var fraction = curHpLimit > 0f ? Math.Clamp(curHp / curHpLimit, 0f, 1f) : 0f;
            fill.LocalScale = new System.Numerics.Vector3(fraction, 1f, 1f);
        }
    }

    public void OnDestory()
    {
        if (owner is not null)
        {
            owner.OnCurHpChagneSignal -= OnShowHpValueChagne;
        }
    }

    protected override void Awake()
    {
        InitView();
        if (owner is null)
        {
            Log.Error($"Head bar {SceneObject.Name} has no owner; it stays hidden.");
            return;
        }

        owner.destroySignal_withoutArg += Hide;
        owner.OnCurHpChagneSignal += OnShowHpValueChagne;
    }

    protected override System.Collections.IEnumerator? Start()
    {
        // The owner's stats are dealt after the template is made, so the name is read on the first frame.
        if (Transform.Find("name")?.SceneObject.GetComponent<TextRenderer>() is { } label && owner?.fightData is HeroData hero)
        {
            label.Text = hero.heroName ?? string.Empty;
        }

        return null;
    }

    protected override void Update()
    {
        if (fadeElapsed < 0f)
        {
            return;
        }

        fadeElapsed += Time.DeltaTime;
        var t = Math.Min(1f, fadeElapsed / FadeSeconds);
        SetAlpha(1f - t);
        if (t >= 1f)
        {
            fadeElapsed = -1f;
        }
    }

    private void Hide()
    {
        fadeElapsed = -1f;
        SceneObject.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        foreach (var renderer in hud_renders)
        {
            if (!IsNone(renderer))
            {
                renderer.Color = new Color(1f, 1f, 1f, alpha);
            }
        }
    }
}
