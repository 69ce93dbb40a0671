namespace Client.Launch;

/// <summary>The kind of a role report to the channel.</summary>
public enum SubmitExtendDataType
{
    SelectServer = 1,
    CreateRole = 2,
    StartGame = 3,
    LevelUp = 4,
    ExitGame = 5,
}
