/*
 * Runs the sample script's RedirectProbe, once with the redirections installed and once without.
 * In the first test the probe reports through log lines that start with "[probe] ", which are
 * collected and counted by kind. The second test loads the same assembly into a domain that lacks
 * the redirections and expects it to go wrong, which proves that the probe can tell the
 * difference.
 */
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;

namespace Client.Tests.ScriptHost.Redirections;

/// <summary>The sample's probe scene: every redirected form, every plain form and each convertor kind, expected against actual.</summary>
public sealed class ProbeSceneTests : HostedScriptTest
{
    [Fact]
    public void EveryRegistrationPlainFormAndConvertorKindMatches()
    {
        var lines = new List<string>();
        void Collect(LogEntry entry)
        {
            if (entry.Message.StartsWith("[probe] ", StringComparison.Ordinal))
            {
                lines.Add(entry.Message);
            }
        }

        // Log.Raised is static, so the handler has to be removed in the finally block or it would
        // go on collecting from later tests.
        Log.Raised += Collect;
        try
        {
            ScriptRuntimeManager.appdomain!.GetType("RedirectProbe")!.GetMethod("RunAll")!.Invoke(null, null);
            // Collecting continues through these frames, so lines the probe logs after RunAll has
            // returned count as well.
            Host.StepFrames(6);
        }
        finally
        {
            Log.Raised -= Collect;
        }

        var failed = lines.Where(l => l.Contains(" MISMATCH", StringComparison.Ordinal)).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
        // The same number as the registrations counted in RedirectionRulesTests; a new
        // registration needs a probe line and a change in both places.
        Assert.Equal(112, lines.Count(l => l.StartsWith("[probe] redirect G", StringComparison.Ordinal)));
        Assert.True(lines.Count(l => l.StartsWith("[probe] plain ", StringComparison.Ordinal)) >= 10);
        Assert.Equal(11, lines.Count(l => l.StartsWith("[probe] convert ", StringComparison.Ordinal)));
        // One of the eleven conversions is expected not to report converted=yes.
        Assert.Equal(10, lines.Count(l => l.StartsWith("[probe] convert ", StringComparison.Ordinal) && l.Contains("converted=yes", StringComparison.Ordinal)));
        // Without this closing line the probe stopped early, even if no line reported a mismatch.
        Assert.Contains(lines, l => l.StartsWith("[probe] redirect done ", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutTheRedirectionsTheSameScriptMissesItsOwnTypes()
    {
        // Drops the domain already in place, so that the one built below, which runs
        // BindingAdaptor alone, can take over as appdomain.
        ScriptSample.Drop();
        var domain = new ScriptDomain();
        domain.LoadAssembly(ScriptSample.Dll(), null, d => new ScriptRuntimeLaunch(d).BindingAdaptor());
        ScriptRuntimeManager.appdomain = domain;
        var probe = domain.GetType("RedirectProbe")!;
        try
        {
            // An exception in the script arrives wrapped in TargetInvocationException and is
            // accepted below. A failed assertion is not wrapped, so it still fails the test.
            probe.GetMethod("RunAll")!.Invoke(null, null);
            Assert.True((int)probe.GetField("mismatches")!.GetValue(null)! > 20);
        }
        catch (System.Reflection.TargetInvocationException)
        {
            // Failing outright shows the same: the script's calls met the engine's plain forms.
        }
        finally
        {
            // Runs on both paths, after a completed probe and after one that threw.
            probe.GetMethod("Restore")!.Invoke(null, null);
        }
    }
}
