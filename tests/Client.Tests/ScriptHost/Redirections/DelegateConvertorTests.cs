/*
 * Covers how DelegateManager.Convert turns a script's Func into the delegate type that engine or
 * library code expects. A conversion draws on two registrations, a convertor for the target
 * delegate type and a signature for the Func, and the tests show what happens with both present
 * and with one or both absent. Further tests check that results and exceptions pass through
 * unchanged, and that the bootstrap fills a new domain's manager with the expected registrations.
 */
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;

namespace Client.Tests.ScriptHost.Redirections;

public sealed class DelegateConvertorTests
{
    /// <summary>
    /// Gives each test its own manager, with convertor and signature registered in matching pairs:
    /// Comparison&lt;int&gt; with Func&lt;int, int, int&gt;, and Predicate&lt;string&gt; with
    /// Func&lt;string, bool&gt;.
    /// </summary>
    private static DelegateManager Manager()
    {
        var manager = new DelegateManager(_ => false);
        manager.RegisterDelegateConvertor<Comparison<int>>();
        manager.RegisterDelegateConvertor<Predicate<string>>();
        manager.RegisterFunctionDelegate<int, int, int>();
        manager.RegisterFunctionDelegate<string, bool>();
        return manager;
    }

    [Theory]
    [InlineData(12345)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(0)]
    public void AConvertedComparisonGivesTheScriptsIntUnchanged(int result)
    {
        var calls = 0;
        Func<int, int, int> script = (_, _) =>
        {
            calls++;
            return result;
        };
        var converted = (Comparison<int>)Manager().Convert(script, typeof(Comparison<int>));
        // Converting must not run the script; the count goes to 1 with the call below.
        Assert.Equal(0, calls);
        Assert.Equal(result, converted(1, 2));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AScriptFailurePassesThroughTheConvertedCallbackAsItIs()
    {
        var failure = new InvalidOperationException("from the script");
        Func<string, bool> script = _ => throw failure;
        var converted = (Predicate<string>)Manager().Convert(script, typeof(Predicate<string>));
        Assert.Same(failure, Assert.Throws<InvalidOperationException>(() => converted("x")));
        // List.Find calls the predicate from library code, so the same exception object must also
        // come out through a caller that knows nothing of scripts.
        Assert.Same(failure, Assert.Throws<InvalidOperationException>(() => new List<string> { "a" }.Find(converted)));
    }

    [Fact]
    public void ConvertingTwiceGivesTwoCallbacksOfTheSameScriptDelegate()
    {
        var manager = Manager();
        Func<string, bool> script = s => s.Length == 2;
        var one = (Predicate<string>)manager.Convert(script, typeof(Predicate<string>));
        var two = (Predicate<string>)manager.Convert(script, typeof(Predicate<string>));
        Assert.NotSame(one, two);
        Assert.True(one("ab") && two("ab"));
    }

    [Fact]
    public void AHeldCallbackOfAnotherKindFailsWhenCalledNotWhenConverted()
    {
        // The result is long where Comparison<int> needs int. The builder is fetched by reflection
        // and fed directly, so Convert is not involved: wrapping the delegate succeeds, and the
        // cast fails at the first call.
        Func<int, int, long> wrongKind = (a, b) => a - b;
        var builder = typeof(DelegateManager).Assembly.GetType("Client.ScriptHost.CallbackWrappers")!.GetMethod("Builder")!;
        var build = (Func<Delegate, Delegate>)builder.Invoke(null, [typeof(Comparison<int>)])!;
        var converted = (Comparison<int>)build(wrongKind);
        Assert.Throws<InvalidCastException>(() => converted(3, 1));
    }

    [Fact]
    public void AnUnregisteredSignatureIsOneErrorLineAndAMissingConvertorOneWarningAndBothStillCall()
    {
        var manager = new DelegateManager(_ => false);
        manager.RegisterDelegateConvertor<Comparison<double>>();
        Func<double, double, int> noSignature = (a, b) => a.CompareTo(b);
        Func<float, float, int> noConvertor = (a, b) => a.CompareTo(b);
        // The counts below cover the whole captured log, so entries left by earlier code have to
        // go first.
        Log.ClearCaptured();
        var first = (Comparison<double>)manager.Convert(noSignature, typeof(Comparison<double>));
        // Repeats the conversion above to show that its log line is not written a second time.
        manager.Convert(noSignature, typeof(Comparison<double>));
        var second = (Comparison<float>)manager.Convert(noConvertor, typeof(Comparison<float>));
        Assert.Equal(-1, first(1, 2));
        Assert.Equal(1, second(2, 1));
        // Comparison<double> has a convertor but no signature, Comparison<float> has neither. The
        // three conversions together leave one error and one warning that name Comparison, and
        // both callbacks still give the script's result.
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("Comparison", StringComparison.Ordinal));
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("Comparison", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBootstrapRegistersTheListedConvertorsAndSignaturesAndTheSamplesConverter()
    {
        var domain = new ScriptDomain();
        var launch = new ScriptRuntimeLaunch(domain);
        launch.RegisterDelegateConvertors();
        launch.RegisterDelegate();
        // These totals are exact, so adding or removing a registration in the bootstrap means
        // changing the sums here; the final summand in both stands for the sample's own converter,
        // checked by type below.
        Assert.Equal(58 + 1, domain.Delegates.ConvertorCount);
        Assert.Equal(45 + 74 + 1, domain.Delegates.SignatureCount);
        Assert.True(domain.Delegates.HasConvertor(typeof(Converter<string[], CfgLanguageVesionVo>)));
        Assert.True(domain.Delegates.IsRegistered(typeof(Func<string[], CfgLanguageVesionVo>)));
        Assert.True(domain.Delegates.IsRegistered(typeof(Func<string, int, char, char>)));
        Assert.True(domain.Delegates.HasConvertor(typeof(Engine.Ui.InputValidator)));
        Assert.True(domain.Delegates.IsRegistered(typeof(Action)));
        // A signature nobody registered must be reported as missing, which shows that IsRegistered
        // does not simply answer yes.
        Assert.False(domain.Delegates.IsRegistered(typeof(Func<double, double, double, byte>)));
    }
}
