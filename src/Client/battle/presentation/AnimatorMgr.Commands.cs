using Client.Battle.Model;
using Client.Battle.Skills;

namespace Client.Battle.Presentation;

/// <summary>The animation-event command language: commands split by '*', fields by ':', nothing trimmed or dropped.</summary>
public abstract partial class AnimatorMgr
{
    private static readonly Dictionary<string, List<CommandInfo>> ParsedTexts = new(StringComparer.Ordinal);

    // The skill commands of each parsed text, in order: what a skill gets from the event (skills only read them).
    private static readonly Dictionary<List<CommandInfo>, List<CommandInfo>> SkillCommandsOf = new(ReferenceEqualityComparer.Instance);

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

    /// <summary>
    /// Parses at battle load the event texts of the heroes' figures among <paramref name="units"/>, so a skill's
    /// first event in the fight parses nothing.
    /// </summary>
    public static void PrepareEventTexts(IReadOnlyList<NormalControl> units)
    {
        ArgumentNullException.ThrowIfNull(units);
        foreach (var unit in units)
        {
            if (unit is not HeroControl { heroData: { } data } || HeroSkeletonLibrary.Get(data.heroId) is not { } figure)
            {
                continue;
            }

            foreach (var clip in figure.Clips)
            {
                foreach (var e in clip.Events)
                {
                    if (!string.IsNullOrEmpty(e.Text))
                    {
                        _ = SkillCommands(ParseCached(e.Text));
                    }
                }
            }
        }
    }

    // The skill commands of a parsed text, picked once.
    private static List<CommandInfo> SkillCommands(List<CommandInfo> parsed)
    {
        if (!SkillCommandsOf.TryGetValue(parsed, out var picked))
        {
            picked = [];
            foreach (var command in parsed)
            {
                if (command.command != SkillManager.TriggerSparkCommand && isSkillHurtCommand(command.command))
                {
                    picked.Add(command);
                }
            }

            if (SkillCommandsOf.Count < 4096)
            {
                SkillCommandsOf.Add(parsed, picked);
            }
        }

        return picked;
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
