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

    /// <summary>Gives <paramref name="unit"/> its target; the strike itself comes with the skill system.</summary>
    public static void SetAttackFunc(Client.Battle.Model.NormalControl unit, Client.Battle.Model.NormalControl target, bool isNowArmySearchThenAttack)
    {
        ArgumentNullException.ThrowIfNull(unit);
        unit.SetEnemy(target, NoStrike, isNowArmySearchThenAttack);
    }

    private static readonly Action<object?[]> NoStrike = static _ => { };
}
