/*
 * Checks both ways out of Program.Guarded: an exception becomes the crash code and a single logged
 * line, and a normal return passes its exit code through.
 */
using Engine.Core;

namespace App.Tests;

public sealed class ProgramTests
{
    [Fact]
    public void AnUncaughtFailureIsOneLoggedLineAndTheCrashCode()
    {
        var lines = new List<LogEntry>();
        void Keep(LogEntry e) => lines.Add(e);
        Log.Raised += Keep;
        try
        {
            var code = Program.Guarded(() => throw new InvalidOperationException("the frame loop broke"));

            Assert.Equal(ExitCodes.Crashed, code);
            var line = Assert.Single(lines, e => e.Message.Contains("Unhandled exception", StringComparison.Ordinal));
            Assert.Contains("the frame loop broke", line.Message, StringComparison.Ordinal);
            // The stack trace names the throwing lambda after this method, so finding the name
            // shows the trace is in that same line.
            Assert.Contains(nameof(AnUncaughtFailureIsOneLoggedLineAndTheCrashCode), line.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Log.Raised is static, so the handler would otherwise outlive the test.
            Log.Raised -= Keep;
        }
    }

    [Fact]
    public void AFinishedRunKeepsItsExitCode() => Assert.Equal(ExitCodes.Clean, Program.Guarded(() => ExitCodes.Clean));
}
