/*
 * Plays the story in a separate process and judges it from outside: the headless run by its log
 * trace, the windowed run by three screenshots. Both keep the program's data under one temporary
 * folder, which the constructor makes for each test and Dispose removes.
 */
namespace App.Tests;

public sealed class StoryRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "story-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Created up front because the screenshot paths point straight into it and Dispose deletes it
    /// without checking that it exists.
    /// </summary>
    public StoryRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The script fetches the enciphered plot file, plays it from the title to its end and quits; its trace in the
    // log shows every kind of record reaching its player and what the player made of it, in story order.
    [Fact]
    public void HeadlessStoryPlaysThePlotFileToItsEndWithATrace()
    {
        AppProcess.Result run = AppProcess.Run(
            TimeSpan.FromMinutes(5),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--headless", "--fast", "--story", "--data", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // Keeping only the trace lines means other log output between two steps cannot disturb the
        // order check below.
        var story = run.Log.Split('\n').Where(l => l.StartsWith("[Story]", StringComparison.Ordinal)).ToList();
        // Fragments of trace lines in story order, not the full trace; lines between them are
        // skipped. The dialog text is listed at 1 character and again at its full 41, which shows
        // it growing as it is typed.
        string[] expected =
        [
            "plot read: 2 nodes",
            "record actor Captain plays run",
            "record audio StoryTheme",
            "record shot Slow_Fast_Slow",
            "actor Captain created",
            "sound StoryTheme started at volume 0.00 (background)",
            "sound StoryTheme fading",
            "container at",
            "record face Captain plays talk",
            "record dialog left",
            "text DialogLeft(Clone)/Text shows 1 chars: \"C\"",
            "text DialogLeft(Clone)/Text shows 41 chars: \"Captain, the tide turns. We sail at dawn!\"",
            "record dialog right",
            "text DialogRight(Clone)/Text shows 37 chars: \"Then ready every ship in the harbour!\"",
            "fragment 2 of node 1",
            "record narration by Captain",
            "text Head/Name shows 7 chars: \"Captain\"",
            "text Head/Tips shows",
            "sound StoryTheme stopped",
            "record narration plain",
            "actor Captain removed",
            "actor Mate removed",
            "node 2 \"Sail\"",
            "text DialogLeft(Clone)/Text shows 24 chars: \"Onward, to the open sea!\"",
            "the plot ends",
        ];
        var at = 0;
        foreach (var step in expected)
        {
            // The search resumes on the line of the last match, not after it, so neighbouring
            // steps may be met by one line, while a step found only earlier fails. If "fragment 2
            // of node 1" matches at index 50, the next step is sought from 50 onward; FindIndex
            // gives -1 when nothing is left.
            var found = story.FindIndex(at, l => l.Contains(step, StringComparison.Ordinal));
            Assert.True(found >= 0, $"no \"{step}\" after line {at} of the trace:\n{string.Join('\n', story)}");
            at = found;
        }

        // Looks at the whole log, not just the trace, so an error line from any other part of the
        // run fails the test too.
        Assert.DoesNotContain("[error]", run.Log, StringComparison.Ordinal);
    }

    // Mid-typewriter, with both bubbles and with the actors on stage: the window draws each, and they differ.
    [WindowFact]
    public void WindowDrawsTheStoryScenes()
    {
        using VirtualDisplay display = VirtualDisplay.Open();
        // The order here matters: each index is paired with a frame number in the arguments (130,
        // 235, 340), and the last check compares neighbours.
        string[] shots = [Path.Combine(folder, "typing.png"), Path.Combine(folder, "bubbles.png"), Path.Combine(folder, "narration.png")];
        AppProcess.Result run = AppProcess.Run(
            TimeSpan.FromMinutes(10),
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            "--story", "--fast", "--shot", "130:" + shots[0], "--shot", "235:" + shots[1], "--shot", "340:" + shots[2],
            "--data", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        foreach (string shot in shots)
        {
            AppRunTests.AssertNotFlat(shot);
        }

        var bytes = shots.Select(File.ReadAllBytes).ToList();
        // Compares the files byte for byte, typing with bubbles and bubbles with narration. One
        // equal pair fails the test, as it would if the picture stood still between two shots.
        Assert.False(bytes[0].SequenceEqual(bytes[1]) || bytes[1].SequenceEqual(bytes[2]));
    }
}
