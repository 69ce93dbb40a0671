/*
 * Reads the command line, hands the folders and script options to a Builder and turns the outcome
 * into an exit code. Main returns 2 for a bad command line, before any building starts, 1 when the
 * build fails with a content, I/O or access error, and 0 otherwise, including when nothing had to
 * be written. Exceptions of other types are not caught here.
 */
namespace ContentBuilder;

/// <summary>ContentBuilder --source content --out DIR [--update-out DIR] [--script DLL [--sign-key PEM]] [--force]: builds the built-in resources folder and the update tree.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string? source = null;
        string? output = null;
        string? updateOutput = null;
        string? script = null;
        string? signKey = null;
        var force = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard requires a following argument, which ++i consumes whatever it looks
                // like. An option given last without its value therefore falls through to default
                // and is reported as unknown. A repeated option overwrites the earlier value.
                case "--source" when i + 1 < args.Length:
                    source = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "--update-out" when i + 1 < args.Length:
                    updateOutput = args[++i];
                    break;
                case "--script" when i + 1 < args.Length:
                    script = args[++i];
                    break;
                case "--sign-key" when i + 1 < args.Length:
                    signKey = args[++i];
                    break;
                case "--force":
                    force = true;
                    break;
                default:
                    Console.Error.WriteLine($"ContentBuilder: unknown argument \"{args[i]}\"");
                    return 2;
            }
        }

        if (source == null || output == null)
        {
            Console.Error.WriteLine("usage: ContentBuilder --source DIR --out DIR [--update-out DIR] [--script DLL [--sign-key PEM]] [--force]");
            return 2;
        }

        try
        {
            var written = new Builder(source, output, updateOutput, script, signKey).Build(force);
            // Zero from Build is reported as up to date; it is still a success.
            Console.WriteLine(written == 0 ? $"ContentBuilder: {output} is up to date" : $"ContentBuilder: built {output}");
            return 0;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("ContentBuilder: error: " + e.Message);
            return 1;
        }
    }
}
