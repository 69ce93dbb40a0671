/*
 * Calls script lambdas through the host's delegate types and compares their effects with fixed
 * results. RunAll invokes each callback itself and passes it to Report, which looks at the
 * callback's target to see whether it was wrapped and hands the values to RedirectProbe.Check.
 * Several callbacks add to the shared counter, so their expected totals depend on the order of the
 * steps.
 */
using System.Numerics;
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;

/// <summary>
/// One script callback of each convertor kind, handed out as the program's delegate type: each prints the kind,
/// whether the host converted it (the callback is bound to a host wrapper), and the result it gave back.
/// </summary>
public static class DelegateProbe
{
    /// <summary>
    /// Running total across the callbacks: 1, then 11, 111 and 1111; a callback that runs twice or
    /// not at all shifts the later totals as well.
    /// </summary>
    public static int calls;

    public static void RunAll()
    {
        calls = 0;
        EventCallback<bool> uiEvent = on => calls += on ? 1 : 0;
        uiEvent(true);
        Report("engine event callback", uiEvent, 1, calls);

        AsyncCallback completed = status => calls += status == null ? 10 : 0;
        completed(null!);
        Report("asynchronous completion", completed, 11, calls);

        var ships = new List<CfgShipVo> { new(null) { id = 3 }, new(null) { id = 8 } };
        Report("predicate", new Predicate<CfgShipVo>(s => s.id > 5), 8, ships.Find(s => s.id > 5)?.id);

        // The factor 7 makes the result -14 for 1 against 3, so a wrapper that reduced results to
        // -1, 0 or 1 would show.
        Comparison<RpKey> byValue = (a, b) => (a.Value - b.Value) * 7;
        Report("comparison (no clamp)", byValue, -14, byValue(new RpKey(1), new RpKey(3)));

        TweenCallback<int> step = n => calls += n;
        step(100);
        Report("tween callback", step, 111, calls);

        // Getter and setter capture this same variable, so the setter's 4 is read back directly
        // from it.
        var value = 2.5f;
        TweenGetter<float> getter = () => value;
        Report("tween getter", getter, 2.5f, getter());

        TweenSetter<Vector3> setter = v => value = v.X;
        setter(new Vector3(4f, 0f, 0f));
        Report("tween setter", setter, 4f, value);

        InputValidator digitsOnly = (text, index, added) => char.IsDigit(added) ? added : '\0';
        Report("text-input validator", digitsOnly, "7", digitsOnly("12", 2, '7').ToString());

        ThreadStart entry = () => calls += 1000;
        entry();
        Report("thread entry routine", entry, 1111, calls);

        // Converted explicitly through DelegateBridge, and the converted delegate is the one
        // reported and called.
        Func<string, bool> isEmpty = string.IsNullOrEmpty;
        var converted = DelegateBridge.ToTarget<Func<string, bool>>(isEmpty);
        Report("function", converted, true, converted(string.Empty));

        // Goes straight to Check because only the call matters here, not whether a wrapper exists.
        Comparison<double> unregistered = (a, b) => a.CompareTo(b);
        RedirectProbe.Check("convert", "unregistered signature still callable", -1, unregistered(1.0, 2.0));
    }

    private static void Report(string kind, Delegate callback, object expected, object? actual)
    {
        // A wrapper counts as such when its target's type shares HotObject's namespace; a delegate
        // without a target gives null here and is reported as "no". The answer is only part of the
        // label and does not decide the match.
        var wrapped = callback.Target?.GetType().Namespace == typeof(HotObject).Namespace;
        RedirectProbe.Check("convert", kind + " converted=" + (wrapped ? "yes" : "no"), expected, actual);
    }
}
