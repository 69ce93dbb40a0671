using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>
/// The skill system of the current battle. Holds the battle's outcome generator, seeded once per battle (never
/// reseeded from the clock, so a seed gives the same battle twice), and the weighted roll every chance goes through;
/// beside it a presentation generator seeded from the same seed, so a choice of art never moves the outcome draws.
/// The normal-attack functions and the hit resolution are its static members (the other part of this class).
/// </summary>
public sealed partial class SkillManager
{
    // The battle's generators, the one place outcome draws (and, apart, presentation draws) come from.
#pragma warning disable RS0030
    private Random random = new(1);
    private Random presentation = new(PresentationSeed(1));
#pragma warning restore RS0030

    /// <summary>The current battle's skill system.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static SkillManager Instance
    {
        get => BattleSession.Current.Skills;
        set
        {
            // A manager that is replaced stops hearing the battle's pause.
            var session = BattleSession.Current;
            if (!ReferenceEquals(session.Skills, value))
            {
                session.Skills.StopListeningToPause();
            }

            session.Skills = value ?? new SkillManager();
        }
    }

    /// <summary>The seed the current random sequence started from.</summary>
    public int Seed { get; private set; } = 1;

    /// <summary>Starts the battle's random sequence; the battle set-up calls it once, tests pick the seed.</summary>
    public void SetSeed(int seed)
    {
        Seed = seed;
#pragma warning disable RS0030
        random = new Random(seed);
        presentation = new Random(PresentationSeed(seed));
#pragma warning restore RS0030
    }

    /// <summary>One uniform value in [0, 1) from the battle's generator.</summary>
    public static float Uniform() => (float)Instance.random.NextDouble();

    /// <summary>A uniform whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);

    /// <summary>A presentation choice from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public int PresentationRange(int minInclusive, int maxExclusive) => presentation.Next(minInclusive, maxExclusive);

    /// <summary>A presentation value in [0, 1): motion and looks that must never move the outcome draws.</summary>
    public float PresentationUniform() => (float)presentation.NextDouble();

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

    // A fixed mix of the battle seed: the same seed always gives the same clips.
    private static int PresentationSeed(int seed) => unchecked((seed * -1640531535) ^ 0x5bd1e995);
}
