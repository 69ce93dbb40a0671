using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// A particle system's seeded generator, kept inside the system: the same numbers as the runtime's seeded
/// <see cref="Random"/> (its subtractive generator), so effects look as they did, but seeding makes no objects,
/// and a pooled copy that restarts reseeds for free.
/// </summary>
internal struct ParticleRandom
{
    private const int Seed = 161803398;

    private State state;
    private int next;
    private int nextP;

    /// <summary>Starts the sequence of <paramref name="seed"/> again.</summary>
    public void Reset(int seed)
    {
        Span<int> s = state;
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = Seed - subtraction;
        s[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55)
            {
                ii -= 55;
            }

            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += int.MaxValue;
            }

            mj = s[ii];
        }

        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55)
                {
                    n -= 55;
                }

                s[i] -= s[1 + n];
                if (s[i] < 0)
                {
                    s[i] += int.MaxValue;
                }
            }
        }

        next = 0;
        nextP = 21;
    }

    /// <summary>The next number in [0, 1).</summary>
    public double NextDouble()
    {
        Span<int> s = state;
        var at = next + 1 >= 56 ? 1 : next + 1;
        var atP = nextP + 1 >= 56 ? 1 : nextP + 1;
        var value = s[at] - s[atP];
        if (value == int.MaxValue)
        {
            value--;
        }

        if (value < 0)
        {
            value += int.MaxValue;
        }

        s[at] = value;
        next = at;
        nextP = atP;
        return value * (1.0 / int.MaxValue);
    }

    [InlineArray(56)]
    private struct State
    {
        private int first;
    }
}
