namespace Client.Battle.Presentation;

/// <summary>The animation-event command language: commands split by '*', fields by ':', nothing trimmed or dropped.</summary>
public abstract partial class AnimatorMgr
{
    private static readonly Dictionary<string, List<CommandInfo>> ParsedTexts = new(StringComparer.Ordinal);

    /// <summary>Parses a command text into a new list; a missing or empty text gives an empty list.</summary>
    public static List<CommandInfo> event_ParseAnimationSystemCommand(string? text)
    {
        var result = new List<CommandInfo>();
        if (string.IsNullOrEmpty(text))
        {
            return result;
        }

        foreach (var piece in text.Split('*'))
        {
            var fields = piece.Split(':');
            result.Add(new CommandInfo { command = fields[0], content = fields.Length > 1 ? fields[1..] : [] });
        }

        return result;
    }

    /// <summary>The commands of <paramref name="text"/>, parsed once per distinct text: the list is shared and read-only.</summary>
    internal static List<CommandInfo> ParseCached(string text)
    {
        if (!ParsedTexts.TryGetValue(text, out var list))
        {
            list = event_ParseAnimationSystemCommand(text);
            if (ParsedTexts.Count < 4096)
            {
                ParsedTexts.Add(text, list);
            }
        }

        return list;
    }

    /// <summary>One parsed command: its name and its arguments in order.</summary>
    public sealed class CommandInfo
    {
        public string command = string.Empty;
        public string[] content = [];
    }
}
