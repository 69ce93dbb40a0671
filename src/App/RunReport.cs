using Engine.Core;

namespace App;

/// <summary>The run's own lines on the standard output, one per phase and one result per battle; each goes to the log too.</summary>
internal static class RunReport
{
    /// <summary>Where the lines go (the standard output unless a test says otherwise).</summary>
    public static TextWriter Output { get; set; } = Console.Out;

    public static void Line(string text)
    {
        Output.WriteLine(text);
        Log.Info(text);
    }
}
