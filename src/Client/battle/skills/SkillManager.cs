namespace Client.Battle.Skills;

/// <summary>
/// The skill system's single instance. Holds the weighted roll the stat records use, on one generator per battle
/// seeded once (never reseeded from the clock, so a seed gives the same battle twice).
/// </summary>
public sealed class SkillManager
{
    private static SkillManager? instance;
    private Random random = new(1);

    public static SkillManager Instance
    {
        get => instance ??= new SkillManager();
        set => instance = value;
    }

    /// <summary>Starts the battle's random sequence.</summary>
    public void SetSeed(int seed) => random = new Random(seed);

    /// <summary>A uniform whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>Weighted pick: target = sum × u, u uniform in [0, 1); the first weight the target falls below, else the last index.</summary>
    public static int Choose(float[] probs) => ChooseWith(probs, (float)Instance.random.NextDouble());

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
