namespace Client.Foundation;

/// <summary>
/// Event names of the string-keyed messenger and the two message-facade message names. The fields the script
/// binds are writable; the script may replace them, this system never does.
/// </summary>
public class FixNotiConst
{
    /// <summary>string[] {music type name, clip name}: the audio manager plays the clip once.</summary>
    public static string p_music = "p_music";

    /// <summary>int: the army's hero id, when its charge begins.</summary>
    public static string heroStartFight = "heroStartFight";

    /// <summary>No arguments: the battle is prepared.</summary>
    public static string ReadyFight = "ReadyFight";

    /// <summary>No arguments: the intro camera sweep starts.</summary>
    public static string ReadyFight_startMoveCamera = "ReadyFight_startMoveCamera";

    /// <summary>No arguments: the intro camera sweep ended or was cut short.</summary>
    public static string ReadyFight_finishMoveCamera = "ReadyFight_finishMoveCamera";

    /// <summary>No arguments: the fight is active.</summary>
    public static string Fight_StartFight = "StartFight";

    /// <summary>No arguments: the fight is over.</summary>
    public static string Fight_End = "EndFight";

    /// <summary>Two arguments: the 2-D world point and the skill record of a tapped mother-ship skill.</summary>
    public static string motherShipStartUseSkill = "motherShipStartUseSkill";

    /// <summary>string[] {shake name, a number as text}; also an animation-event command.</summary>
    public static string zp = "zp";

    /// <summary>No arguments: battle objects pause (before a portrait cut-in).</summary>
    public static string pause = "pause";

    /// <summary>No arguments: battle objects resume.</summary>
    public static string resume = "resume";

    /// <summary>List {hero id, side, skill name}: shows the portrait cut-in.</summary>
    public static readonly string lihui = "lihui";

    /// <summary>List {hero id}: the portrait cut-in ended.</summary>
    public static readonly string lihuiFinish = "lihuiFinish";

    /// <summary>Facade message after a melee normal hit; also an animation-event command.</summary>
    public const string trigger_jinzhan_baodian_effect = "trigger_jinzhan_baodian_effect";

    /// <summary>Facade message of the animation driver's "hL" command.</summary>
    public const string hL = "hL";

    /// <summary>Name of the animation-event command that spawns a skill effect.</summary>
    public static string tsfx = "tsfx";
}
