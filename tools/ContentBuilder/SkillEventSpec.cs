namespace ContentBuilder;

/// <summary>One event of a hero's skill clip: when it fires and its command text.</summary>
internal sealed class SkillEventSpec
{
    public float Time { get; set; }

    public string Text { get; set; } = string.Empty;
}
