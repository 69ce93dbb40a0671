/*
 * Checks which resource paths the battle caches ask for and what they remember. A
 * RecordingResources stands in for the loader: it notes each requested path and returns only what
 * a test has added. The tests then compare its request list, or the returned objects, with what
 * the cache should have done. The constructor installs the provider before it initialises the
 * pool, and Dispose resets it because Resources.Provider is shared by the whole process.
 */
using Client.Battle.Model;
using Client.Tests.Foundation;
using Engine.Audio;
using Engine.Core;
using Engine.Headless;
using Engine.Resources;

namespace Client.Tests.Battle.Model;

public sealed class AssetCacheTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly RecordingResources resources = new();
    private readonly CurLevelResPool pool = new();

    public AssetCacheTests()
    {
        Resources.Provider = resources;
        pool.Init();
    }

    public void Dispose()
    {
        Resources.Reset();
        host.Dispose();
    }

    /// <summary>
    /// The first text is a kind and its arguments, split at spaces; the second is the one path
    /// expected, or empty for no request. Left soldiers come from the Blue folder and Right ones
    /// from Red.
    /// </summary>
    public static TheoryData<string, string> Paths => new()
    {
        { "soldier Left 3", "HotUpdate/battle/Model/Solider/Blue/3" },
        { "soldier Right 101", "HotUpdate/battle/Model/Solider/Red/101" },
        { "summon 12", "HotUpdate/battle/Model/ZhaoHuan/12" },
        { "bullet 7", "HotUpdate/battle/Model/Bullet/bullet_7" },
        { "bulletFx 7", "HotUpdate/battle/Model/Bullet/7_explosion" },
        { "hero 1001", "HotUpdate/battle/Model/Hero/1001" },
        { "dragHero 1001", "HotUpdate/battle/Model/Hero/1001" },
        { "heroAnim 1001", "HotUpdate/battle/Model/HeroAnim/1001" },
        { "heroName", "HotUpdate/battle/Model/HeroAnim/Top_Hero_Name" },
        { "stand", "HotUpdate/battle/Map/ReadyFightScene/readyFight_heroGroundStand" },
        { "music normalAttack a", "HotUpdate/Music/Battle/normalAttack/a" },
        { "music skill a", "HotUpdate/Music/Battle/skill/a" },
        { "music kills 3", "HotUpdate/Music/Battle/kills/3" },
        { "music soulSound a", "HotUpdate/Music/Soul/a" },
        { "music sound a", "HotUpdate/Music/Sound/a" },
        // A family without a folder has no clips: nothing is asked of the loader.
        { "music beforeDead x", "" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryKindLoadsItsPathUnderTheRoot(string request, string expected)
    {
        var parts = request.Split(' ');
        var heroes = new HeroResUnitPool();
        switch (parts[0])
        {
            case "soldier": pool.LoadSoliderRes(Enum.Parse<SideType>(parts[1]), int.Parse(parts[2])); break;
            case "summon": pool.LoadZhaoHuanWuRes(int.Parse(parts[1])); break;
            case "bullet": pool.PreLoadBulletRes([int.Parse(parts[1])]); break;
            case "bulletFx": pool.PreLoadBulletFxRes([int.Parse(parts[1])]); break;
            case "hero": heroes.LoadHeroRes(int.Parse(parts[1])); break;
            case "dragHero": heroes.LoadDragHeroRes(int.Parse(parts[1])); break;
            case "heroAnim": heroes.LoadHeroAnimRes(int.Parse(parts[1])); break;
            case "heroName": heroes.LoadHeroNameRes(); break;
            case "stand": heroes.Load_ReadyFight_HeroGroundStand(); break;
            case "music": pool.LoadMusicRes(Enum.Parse<musicType>(parts[1]), parts[2]); break;
        }

        // Nothing was added to the loader, so these loads find nothing, but the path is recorded
        // all the same. Comparing whole lists also catches an extra request.
        Assert.Equal(expected.Length == 0 ? [] : [expected], resources.Requests);
    }

    [Fact]
    public void MissingSoldierIsCachedAsNoneAndFoundOnceLoaded()
    {
        var red = SceneObject.CreateTemplate("red101");
        resources.Add("HotUpdate/battle/Model/Solider/Red/101", red);

        Assert.Same(red, pool.LoadSoliderRes(SideType.Right, 101));
        Assert.Same(red, pool.LoadSoliderRes(SideType.Right, 101));
        Assert.Null(pool.LoadSoliderRes(SideType.Left, 101));
        // Preload arguments come in pairs of side and id. This pair is already cached as missing,
        // so the loader is not asked again.
        pool.PreLoadSoliderRes([SideType.Left, 101]);
        Assert.Null(pool.LoadSoliderRes(SideType.Left, 101));

        // Five calls make two requests, one for Red and one for Blue: a miss is remembered just
        // like a find.
        Assert.Equal(2, resources.Requests.Count);
    }

    [Fact]
    public void SoundsAreKeptOnceAndANoneOnlyOnce()
    {
        var clip = AudioClip.Create("3", 10, 1, 8000);
        resources.Add("HotUpdate/Music/Battle/kills/3", clip);

        Assert.Same(clip, pool.LoadMusicRes(musicType.kills, "3"));
        Assert.Same(clip, pool.LoadMusicRes(musicType.kills, "3"));
        Assert.Null(pool.LoadMusicRes(musicType.skill, "gone"));
        Assert.Null(pool.LoadMusicRes(musicType.skill, "gone"));

        // The missing clip is kept as one null entry, which is what stops the second lookup from
        // adding another.
        Assert.Equal([clip, null], pool.battelMusicPool);
        pool.ReleaseMusicResPoolRes(null);
        Assert.Empty(pool.battelMusicPool);
    }

    /// <summary>
    /// The names try parent steps at the start and in the middle, a rooted path, a drive, a
    /// backslash and no name. Unlike a missing clip, a refused name leaves no null in the pool.
    /// </summary>
    [Theory]
    [InlineData("../../secret")]
    [InlineData("a/../../b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/x")]
    [InlineData("a\\b")]
    [InlineData("")]
    public void SoundNamesThatCouldLeaveTheRootGiveNoneAndOneErrorLine(string name)
    {
        using var log = new LogCapture();

        Assert.Null(pool.LoadMusicRes(musicType.beforeDead, name));

        Assert.Single(log.Errors);
        Assert.Empty(resources.Requests);
        Assert.Empty(pool.battelMusicPool);
    }

    [Fact]
    public void DuplicatesAndLoadsBeforeInitFail()
    {
        pool.PreLoadBulletRes([7]);
        // The first call takes the key even though no bullet was found, so preloading an id twice
        // throws.
        Assert.Throws<ArgumentException>(() => pool.PreLoadBulletRes([7]));
        // Ids must be passed as integers; a text is not parsed.
        Assert.Throws<InvalidCastException>(() => pool.PreLoadBulletFxRes(["7"]));

        var fresh = new CurLevelResPool();
        // Before Init a soldier load throws, while a sound load only gives null.
        Assert.Throws<InvalidOperationException>(() => fresh.LoadSoliderRes(SideType.Left, 1));
        Assert.Null(fresh.LoadMusicRes(musicType.sound, "a"));
    }

    /// <summary>
    /// .NET numbers Sunday 0, which has to become 7; the two other days tested keep their numbers.
    /// </summary>
    [Theory]
    [InlineData(DayOfWeek.Monday, 1)]
    [InlineData(DayOfWeek.Saturday, 6)]
    [InlineData(DayOfWeek.Sunday, 7)]
    public void BossWeekdayCountsFromMonday(DayOfWeek day, int expected) =>
        Assert.Equal(expected, HeroResUnitPool.WeekdayNumber(day));

    [Fact]
    public void AnimatedHeroCopySitsAtTheParentsOriginWithTheTemplatesScale()
    {
        var template = SceneObject.CreateTemplate("anim");
        template.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        resources.Add("HotUpdate/battle/Model/HeroAnim/5", template);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 3, 0);
        // The parent is moved and scaled so that a copy that kept its world position or made up
        // for the parent's scale would fail the checks below.
        parent.Transform.LocalScale = new System.Numerics.Vector3(3, 3, 3);

        var copy = new HeroResUnitPool().AddHeroAnimModelSceneObject(5, parent)!;

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), copy.Transform.LocalScale);
        // No template was added for id 6, so there is no copy and the result is null.
        Assert.Null(new HeroResUnitPool().AddHeroAnimModelSceneObject(6, parent));
    }
}
