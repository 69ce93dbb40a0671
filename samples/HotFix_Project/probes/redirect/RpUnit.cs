using System.Collections;
using Engine.Core;

/// <summary>
/// A hosted behaviour for the redirection probe. Made by the host without its constructor (as engine components
/// are), so <see cref="awakes"/> starts at 0 even with an initialiser: what a script sets up belongs in Awake.
/// </summary>
public class RpUnit : Component
{
    public int awakes;
    public int enables;
    public int pings;
    public int steps;

    public void Ping() => pings++;

    public void Ping(object value) => pings += value is int n ? n : 1;

    public IEnumerator CountTo()
    {
        while (true)
        {
            steps++;
            yield return null;
        }
    }

    public IEnumerator CountToArg(object n)
    {
        steps += (int)n;
        yield return null;
    }

    protected override void Awake() => awakes++;

    protected override void OnEnable() => enables++;
}
