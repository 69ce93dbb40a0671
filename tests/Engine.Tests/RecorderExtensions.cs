/*
 * Sets a recorder's list and tag in one call, returning it for chaining.
 */
namespace Engine.Tests;

internal static class RecorderExtensions
{
    public static Recorder Init(this Recorder recorder, List<string> calls, string tag)
    {
        recorder.Calls = calls;
        recorder.Tag = tag;
        return recorder;
    }
}
