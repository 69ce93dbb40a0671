using Client.Battle.Model;
using Engine.Core;

/// <summary>A script component singleton the host caches by name; it makes the battle's hero models.</summary>
public sealed class ResourcesInstantiateManager : Component
{
    public static ResourcesInstantiateManager? Instance { get; set; }

    /// <summary>A copy of the hero's model template, or none when the hero has no model.</summary>
    public SceneObject? InstantiateModel(int heroId, bool isLeft, int destroyTimeType)
    {
        _ = (isLeft, destroyTimeType);
        var template = HeroResUnitPool.Instance.LoadHeroRes(heroId);
        return template == null ? null : Instantiate(template);
    }

    protected override void Awake() => Instance = this;
}
