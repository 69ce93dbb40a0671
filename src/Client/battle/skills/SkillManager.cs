namespace Client.Battle.Skills;

/// <summary>
/// The skill system's single instance. Holds the battle's one random generator, seeded once per battle (never
/// reseeded from the clock, so a seed gives the same battle twice), and the weighted roll every chance goes through.
/// The normal-attack functions and the hit resolution are its static members (the other part of this class).
/// </summary>
public sealed partial class SkillManager
{
    private static SkillManager? instance;
    // The battle's generator, the one place outcome draws come from.
#pragma warning disable RS0030
    private Random random = new(1);
#pragma warning restore RS0030

    public static SkillManager Instance
    {
        get => instance ??= new SkillManager();
        set => instance = value;
    }

    /// <summary>The seed the current random sequence started from.</summary>
    public int Seed { get; private set; } = 1;

    /// <summary>Starts the battle's random sequence; the battle set-up calls it once, tests pick the seed.</summary>
    public void SetSeed(int seed)
    {
        Seed = seed;
#pragma warning disable RS0030
        random = new Random(seed);
#pragma warning restore RS0030
    }

    /// <summary>One uniform value in [0, 1) from the battle's generator.</summary>
    public static float Uniform() => (float)Instance.random.NextDouble();

    /// <summary>A uniform whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>Weighted pick: r = sum × u; the first weight r falls strictly below, else r minus it; the last index otherwise.</summary>
    public static int Choose(float[] probs) => ChooseWith(probs, Uniform());

    /// <summary>The pick for a given uniform number (tests give it directly).</summary>
    public static int ChooseWith(float[] probs, float uniform)
    {
        ArgumentNullException.ThrowIfNull(probs);
        var total = 0f;
        for (var i = 0; i < probs.Length; i++)
        {
            total += probs[i];
        }

        var target = total * uniform;
        for (var j = 0; j < probs.Length; j++)
        {
            if (target < probs[j])
            {
                return j;
            }

            target -= probs[j];
        }

        return probs.Length - 1;
    }
}
