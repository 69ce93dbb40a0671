using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// The sample clip sheets of our units: a melee and a ranged troop (animator events "NormalAttack" and
/// "NormalAttackFinish", "DeadFinish") and heroes (command text "normalAttack" on their sequence clips), each with
/// stand, run, charge, dead and win clips. Frames are small figures drawn in code; headless only the timing counts.
/// </summary>
public static class UnitClipLibrary
{
    public const float StrikeTime = 0.25f;
    public const float AttackLength = 0.5f;
    public const float DeadLength = 0.6f;

    private const int Size = 32;
    private static readonly Dictionary<string, ClipSet> Sets = new(StringComparer.Ordinal);

    private static readonly string[] AttackPrefixes = ["jinZhan_normalAttack", "yuanCheng_normalAttack"];

    /// <summary>The troop set for melee or ranged soldiers, tinted by side.</summary>
    public static ClipSet Troop(bool ranged, bool left) => Get((ranged ? "ranged" : "melee") + (left ? "L" : "R"), () =>
    {
        var tint = Tint(left, ranged ? 0.25f : 0f);
        var set = new ClipSet(ranged ? "rangedTroop" : "meleeTroop");
        AddCommon(set, tint, 0.7f, true, "dead1", "dead2");
        // Both attack kinds: a support troop out of ammunition fights on as melee.
        var strike = Frames(tint, 0.7f, Pose.Strike, 4);
        foreach (var prefix in AttackPrefixes)
        {
            set.Add(new SpriteClip(prefix, AttackLength, strike,
                [new ClipEvent(StrikeTime, SoliderAnimatorMgr.NormalAttackEvent), new ClipEvent(AttackLength, SoliderAnimatorMgr.NormalAttackFinishEvent)]));
        }

        return set;
    });

    /// <summary>The hero set: attack clips for every suffix of the sample sequences, for both attack kinds.</summary>
    public static ClipSet Hero(bool left) => Get("hero" + (left ? "L" : "R"), () =>
    {
        var tint = Tint(left, 0.5f);
        var set = new ClipSet("hero");
        AddCommon(set, tint, 1f, false, "dead");
        foreach (var prefix in AttackPrefixes)
        {
            foreach (var suffix in new[] { string.Empty, "attack1", "attack2" })
            {
                set.Add(new SpriteClip(prefix + suffix, AttackLength + 0.1f, Frames(tint, 1f, Pose.Strike, 4),
                    [new ClipEvent(StrikeTime + 0.05f, AnimatorMgr.NormalAttackCommand)]));
            }
        }

        return set;
    });

    private static void AddCommon(ClipSet set, Color tint, float scale, bool troop, params string[] deadNames)
    {
        set.Add(new SpriteClip("stand", 1f, Frames(tint, scale, Pose.Stand, 2)));
        set.Add(new SpriteClip("run", 0.5f, Frames(tint, scale, Pose.Run, 4)));
        set.Add(new SpriteClip("charge", 0.4f, Frames(tint, scale, Pose.Run, 4)));
        set.Add(new SpriteClip("win", 0.8f, Frames(tint, scale, Pose.Win, 4)));
        foreach (var dead in deadNames)
        {
            // Troops end their death through the animator event; heroes through the clip's completion.
            set.Add(new SpriteClip(dead, DeadLength, Frames(tint, scale, Pose.Dead, 4), troop ? [new ClipEvent(DeadLength, SoliderAnimatorMgr.DeadFinishEvent)] : null));
        }
    }

    private static ClipSet Get(string key, Func<ClipSet> make)
    {
        lock (Sets)
        {
            if (!Sets.TryGetValue(key, out var set))
            {
                set = make();
                Sets.Add(key, set);
            }

            return set;
        }
    }

    private static Color Tint(bool left, float shade) =>
        left ? new Color(0.25f + (shade * 0.3f), 0.55f, 1f) : new Color(1f, 0.35f + (shade * 0.3f), 0.25f);

    private enum Pose
    {
        Stand,
        Run,
        Strike,
        Dead,
        Win,
    }

    private static Sprite[] Frames(Color tint, float scale, Pose pose, int count)
    {
        var frames = new Sprite[count];
        for (var i = 0; i < count; i++)
        {
            var texture = new Texture2D(Size, Size) { Name = pose + i.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            Draw(texture, tint, pose, i / (float)Math.Max(1, count - 1));
            frames[i] = Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0f), Size / (4f * scale));
        }

        return frames;
    }

    // A body, a head and an arm; the pose moves them over the clip's progress t (0 to 1).
    private static void Draw(Texture2D t, Color tint, Pose pose, float p)
    {
        var lean = pose switch { Pose.Run => (int)(2 * MathF.Sin(p * MathF.Tau)), Pose.Strike => (int)(p * 4), _ => 0 };
        var lift = pose == Pose.Win ? (int)(4 * MathF.Sin(p * MathF.PI)) : 0;
        if (pose == Pose.Dead)
        {
            var drop = (int)(p * 14);
            Rect(t, 8, 2, 24, 10 - (drop / 3), tint with { A = 1f - (p * 0.3f) });
            Rect(t, 22, 4, 28, 10, Color.White);
            return;
        }

        Rect(t, 11 + lean, 2 + lift, 21 + lean, 20 + lift, tint);
        Rect(t, 12 + lean, 21 + lift, 20 + lean, 29 + lift, Color.White);
        var arm = pose == Pose.Strike ? (int)(p * 8) : 0;
        Rect(t, 21 + lean, 12 + lift, 25 + lean + arm, 15 + lift, tint with { R = tint.R * 0.7f, G = tint.G * 0.7f, B = tint.B * 0.7f });
    }

    private static void Rect(Texture2D t, int x0, int y0, int x1, int y1, Color c)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Size, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Size, x1); x++)
            {
                t.SetPixel(x, y, c);
            }
        }
    }
}
