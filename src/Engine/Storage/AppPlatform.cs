namespace Engine.Storage;

/// <summary>The platform the application runs on.</summary>
public enum AppPlatform
{
    Unknown,
    Linux,
    Windows,
    MacOS,
    Android,
    IOS,
}
