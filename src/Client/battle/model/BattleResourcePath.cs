/*
 * Keeps path prefixes as writable static strings, grouped by nested class; none ends in a slash,
 * so joining a name on needs its own separator.
 */
namespace Client.Battle.Model;

/// <summary>Resource folders of battle effects and maps, under "HotUpdate/".</summary>
public static class BattleResourcePath
{
    public sealed class FxTmp
    {
        public enum UIId
        {
            u_motherShip = 0,
            u_motherShipParicle = 1,
        }

        public static class UI
        {
            public static string PrePath = "FX/UI";
        }

        public static class Skill
        {
            public static string SkillPrePath = "FXV2/Skill";
            public static string MotherSkillPrePath = "FXV2/MotherShipSkill";
        }

        public static class Buff
        {
            public static string BuffPrePath = "FXV2/buff";
        }

        public static class Debuff
        {
            public static string DeBuffPrePath = "FXV2/DeBuff";
        }
    }

    public sealed class Map
    {
        public static string prePath = "battle/Map";
        /// <summary>
        /// Joined once, as Map's static fields initialise in textual order, so prePath must stay
        /// declared above; gives "battle/Map/Model", and assigning prePath later leaves it
        /// unchanged.
        /// </summary>
        public static string mapModel_prePath = prePath + "/Model";
        public static string camera_prePath = prePath + "/MainView";

        public static class CameraShakeAnim
        {
            /// <summary>
            /// Hides Map.prePath inside this class and repeats the root as a literal, so a changed
            /// map root must be edited here too.
            /// </summary>
            public static string prePath = "battle/Map/Camera";
        }

        public static class ReadyFightScene
        {
            public static string readyFight_heroGroundStand = "battle/Map/ReadyFightScene/readyFight_heroGroundStand";
        }
    }
}
