/*
 * Writes each HP hook as text such as "add(10,15)", in call order, for tests to compare.
 */
using System.Globalization;
using Client.Battle.Model;

namespace Client.Tests.Battle;

/// <summary>A fighting unit that records the HP hooks it receives.</summary>
public sealed class ProbeUnit : NormalControl
{
    public List<string> Hooks { get; } = [];

    public override void OnAfterAddHp(float oldHp, float newHp)
    {
        // Recorded before the base call, so this entry precedes whatever the base does; the other
        // two overrides do not call the base.
        Hooks.Add(Text("add", oldHp, newHp));
        base.OnAfterAddHp(oldHp, newHp);
    }

    public override void OnAfterReduceHp(float oldHp, float newHp) => Hooks.Add(Text("reduce", oldHp, newHp));

    public override void OnAfterChangeHp(float oldHp, float newHp) => Hooks.Add(Text("change", oldHp, newHp));

    private static string Text(string kind, float a, float b) => string.Create(CultureInfo.InvariantCulture, $"{kind}({a},{b})");
}
