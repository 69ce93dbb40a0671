using System.Globalization;
using Client.Battle.Skills;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>
/// The sample clip sets of our units: soldiers by troop id (animator events "NormalAttack" and "NormalAttackFinish",
/// "DeadFinish") and heroes by hero id (command text "normalAttack" on their sequence clips), each with stand, run,
/// charge, attack, dead and win clips. Frames come from the unit atlases the content build draws and bundles
/// (<see cref="SoldierAtlas"/>, <see cref="HeroAtlas"/>, sprites "SIDE_ID_CLIP_FRAME"); a clip whose frames are missing shows a
/// checkered placeholder and is logged once. Headless only the timing counts.
/// </summary>
public static class UnitClipLibrary
{
    public const float StrikeTime = 0.25f;
    public const float AttackLength = 0.5f;
    public const float DeadLength = 0.6f;

    public const string SoldierAtlas = "HotUpdate/battle/Atlas/Soldiers";
    public const string HeroAtlas = "HotUpdate/battle/Atlas/Heroes";

    /// <summary>Troop ids drawn for melee and ranged soldiers whose own id has no pictures.</summary>
    public const int DefaultMeleeTroop = 101;
    public const int DefaultRangedTroop = 104;
    public const int DefaultHero = 1001;

    private static readonly string[] AttackPrefixes = ["jinZhan_normalAttack", "yuanCheng_normalAttack"];
    private static readonly string[] HeroAttackSuffixes = [string.Empty, "attack1", "attack2"];
    private static readonly Dictionary<string, ClipSet> Sets = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    private static int setsGeneration = -1;
    private static Sprite? placeholder;

    /// <summary>The set of a soldier troop (<paramref name="troopId"/> 0: the default melee or ranged troop) on its side.</summary>
    public static ClipSet Troop(bool ranged, bool left, int troopId = 0)
    {
        var id = troopId != 0 ? troopId : ranged ? DefaultRangedTroop : DefaultMeleeTroop;
        return Get(SoldierAtlas, left, id, ranged ? "rangedTroop" : "meleeTroop", set =>
        {
            AddCommon(set, SoldierAtlas, left, id, true, "dead1", "dead2");

            // Both attack kinds: a support troop out of ammunition fights on as melee.
            var strike = Frames(SoldierAtlas, left, id, "normalAttack");
            foreach (var prefix in AttackPrefixes)
            {
                set.Add(new SpriteClip(prefix, AttackLength, strike,
                    [new ClipEvent(StrikeTime, SoliderAnimatorMgr.NormalAttackEvent), new ClipEvent(AttackLength, SoliderAnimatorMgr.NormalAttackFinishEvent)]));
            }
        });
    }

    /// <summary>The set of a hero (<paramref name="heroId"/> 0: the default hero): attack clips for every suffix of the sample sequences, for both attack kinds.</summary>
    public static ClipSet Hero(bool left, int heroId = 0)
    {
        var id = heroId != 0 ? heroId : DefaultHero;
        return Get(HeroAtlas, left, id, "hero", set =>
        {
            AddCommon(set, HeroAtlas, left, id, false, "dead");
            var strike = Frames(HeroAtlas, left, id, "normalAttack");
            foreach (var prefix in AttackPrefixes)
            {
                foreach (var suffix in HeroAttackSuffixes)
                {
                    set.Add(new SpriteClip(prefix + suffix, AttackLength + 0.1f, strike, [new ClipEvent(StrikeTime + 0.05f, HeroStrikeCommand(prefix, suffix))]));
                }
            }
        });
    }

    /// <summary>
    /// The event text of a hero's strike in the attack clip <paramref name="prefix"/> + <paramref name="suffix"/>: a
    /// melee strike also names its hit-spark list ("thrust" for the "attack1" lunge, "slash" for the cuts).
    /// </summary>
    public static string HeroStrikeCommand(string prefix, string suffix) =>
        prefix.StartsWith("jinZhan", StringComparison.Ordinal)
            ? AnimatorMgr.NormalAttackCommand + "*" + SkillManager.TriggerSparkCommand + ":" + (suffix == "attack1" ? "thrust" : "slash")
            : AnimatorMgr.NormalAttackCommand;

    /// <summary>The sprite a missing picture is drawn with: a magenta and black checkerboard standing on its pivot.</summary>
    public static Sprite Placeholder => placeholder ??= MakePlaceholder();

    private static void AddCommon(ClipSet set, string atlas, bool left, int id, bool troop, params string[] deadNames)
    {
        set.Add(new SpriteClip("stand", 1f, Frames(atlas, left, id, "stand")));
        set.Add(new SpriteClip("run", 0.5f, Frames(atlas, left, id, "run")));
        set.Add(new SpriteClip("charge", 0.4f, Frames(atlas, left, id, "charge")));
        set.Add(new SpriteClip("win", 0.8f, Frames(atlas, left, id, "win")));
        var dead = Frames(atlas, left, id, "dead");
        foreach (var name in deadNames)
        {
            // Troops end their death through the animator event; heroes through the clip's completion.
            set.Add(new SpriteClip(name, DeadLength, dead, troop ? [new ClipEvent(DeadLength, SoliderAnimatorMgr.DeadFinishEvent)] : null));
        }
    }

    private static ClipSet Get(string atlas, bool left, int id, string setName, Action<ClipSet> fill)
    {
        var key = atlas + "/" + Side(left) + "_" + id.ToString(CultureInfo.InvariantCulture);
        lock (Sets)
        {
            // Sets hold sprites of one set of sheets; another provider (a test's own folder) or installed index starts afresh.
            var generation = SpriteAtlases.Generation;
            if (setsGeneration != generation)
            {
                Sets.Clear();
                ReportedMissing.Clear();
                setsGeneration = generation;
            }

            if (!Sets.TryGetValue(key, out var set))
            {
                set = new ClipSet(setName);
                fill(set);
                Sets.Add(key, set);
            }

            return set;
        }
    }

    // The clip's frames in order, "..._0" onwards; none found gives the placeholder, logged once per figure.
    private static Sprite[] Frames(string atlas, bool left, int id, string clip)
    {
        var prefix = Side(left) + "_" + id.ToString(CultureInfo.InvariantCulture) + "_" + clip + "_";
        var frames = new List<Sprite>();
        while (SpriteAtlases.Find(atlas, prefix + frames.Count.ToString(CultureInfo.InvariantCulture)) is { } frame)
        {
            frames.Add(frame);
        }

        if (frames.Count == 0)
        {
            if (ReportedMissing.Add(atlas + "/" + Side(left) + "_" + id.ToString(CultureInfo.InvariantCulture)))
            {
                Log.Warning($"Sprite \"{atlas}/{prefix}0\" is missing; the unit is drawn as a placeholder.");
            }

            frames.Add(Placeholder);
        }

        return [.. frames];
    }

    private static string Side(bool left) => left ? "L" : "R";

    private static Sprite MakePlaceholder()
    {
        const int size = 16;
        var texture = new Texture2D(size, size) { Name = "missing sprite" };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                texture.SetPixel(x, y, ((x / 4) + (y / 4)) % 2 == 0 ? new Color(1f, 0f, 1f) : Color.Black);
            }
        }

        return Sprite.Create(texture, new Rect(0, 0, size, size), new System.Numerics.Vector2(0.5f, 0f), size);
    }
}
