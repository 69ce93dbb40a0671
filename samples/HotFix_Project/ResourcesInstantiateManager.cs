using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;

/// <summary>A script component singleton the host caches by name; it makes the battle's hero models.</summary>
public sealed class ResourcesInstantiateManager : Component
{
    public static ResourcesInstantiateManager? Instance { get; set; }

    /// <summary>
    /// A copy of the hero's model template with its layout profile and clips, so it stands as soon as the army takes
    /// it; none when the hero has no model.
    /// </summary>
    public SceneObject? InstantiateModel(int heroId, bool isLeft, int destroyTimeType)
    {
        _ = destroyTimeType;
        var template = HeroResUnitPool.Instance.LoadHeroRes(heroId);
        if (template == null)
        {
            return null;
        }

        var model = Instantiate(template);
        if (model.GetComponent<HeroControl>() is { } hero)
        {
            hero.solider_Meta_Info = LayoutProfiles.ForHero();
            UnitAnimationRig.Attach(hero, UnitClipLibrary.Hero(isLeft, heroId), heroId);
        }

        return model;
    }

    protected override void Awake() => Instance = this;

    // The manager lives with its battle: a closed battle's scene must not stay reachable through it.
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
