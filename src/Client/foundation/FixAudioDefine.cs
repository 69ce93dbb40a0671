namespace Client.Foundation;

/// <summary>Background-music clip names; the music lies at <see cref="bg_prePath"/> + "/" + clip name.</summary>
public class FixAudioDefine
{
    public static readonly string bg_prePath = "Music/BgMusic";
    public static readonly int mainScene_min = 1;
    public static readonly int mainScene_max = 1;
    public static string path_mainScene = "1";
    public static string path_mainScene_V2 = "2";
    public static string path_arena = "30";
    public static string path_ectype = "40";
    public static string path_event = "50";
    public static string path_tower = "60";
    public static string path_Boss = "70";

    /// <summary>The same clip as the arena.</summary>
    public static string path_Military = "30";
}
