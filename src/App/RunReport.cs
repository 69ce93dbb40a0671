using Engine.Core;

namespace App;

/// <summary>The run's own lines on the standard output, one per phase and one result per battle; each goes to the log too.</summary>
internal static class RunReport
{
    public static void Line(string text)
    {
        Console.Out.WriteLine(text);
        Log.Info(text);
    }
}
