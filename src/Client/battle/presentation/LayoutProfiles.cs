using Client.Battle.Model;
using Client.Foundation;

namespace Client.Battle.Presentation;

/// <summary>The battle's layout profiles by path under "HotUpdate/"; a missing one gives a new profile's defaults.</summary>
public static class LayoutProfiles
{
    public const string Folder = "battle/Meta";
    public const string MeleeSoldier = Folder + "/Solider_JinZhan";
    public const string RangedSoldier = Folder + "/Solider_YuanCheng";
    public const string Hero = Folder + "/Hero";

    /// <summary>The soldier profile of an AI type.</summary>
    public static Solider_Meta_Info Soldier(AIType ai) => Load<Solider_Meta_Info>(ai == AIType.YuanCheng ? RangedSoldier : MeleeSoldier);

    public static Hero_Meta_Info ForHero() => Load<Hero_Meta_Info>(Hero);

    /// <summary>The profile at <paramref name="path"/>; the loader has already reported a missing or damaged file.</summary>
    public static T Load<T>(string path)
        where T : Solider_Meta_Info, new() => HotResources.Load<T>(path) ?? new T();
}
