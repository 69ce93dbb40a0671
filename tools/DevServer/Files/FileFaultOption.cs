using System.Globalization;

namespace DevServer.Files;

/// <summary>The "--files-fault NAME[/N]" option: the update file server's fault mode, on every GET or every Nth.</summary>
public static class FileFaultOption
{
    public const string Usage = "[--files-fault reset|status500|stall|longer[/N]]";

    /// <summary>Parses "stall" or "reset/3" (every third GET); false for anything else.</summary>
    public static bool TryParse(string? text, out FileFault fault, out int every)
    {
        fault = FileFault.None;
        every = 1;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var slash = text.IndexOf('/', StringComparison.Ordinal);
        var name = slash < 0 ? text : text[..slash];
        if (slash >= 0 && (!int.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out every) || every < 1))
        {
            return false;
        }

        return Enum.TryParse(name, ignoreCase: true, out fault) && Enum.IsDefined(fault)
            && !int.TryParse(name, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>Why <paramref name="text"/> is not a fault mode, in one line.</summary>
    public static string Error(string? text) =>
        text == null ? "--files-fault needs a value" : $"--files-fault: \"{text}\" is not one of {string.Join(", ", Enum.GetNames<FileFault>())}, optionally followed by /N (every Nth GET)";

    /// <summary>Sets the fault mode on a server's switches.</summary>
    public static void Apply(FileServerSwitches switches, FileFault fault, int every)
    {
        ArgumentNullException.ThrowIfNull(switches);
        switches.FaultEvery = every;
        switches.Fault = fault;
    }
}
