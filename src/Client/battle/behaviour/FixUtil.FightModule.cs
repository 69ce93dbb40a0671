using Client.Battle.Model;

namespace Client.Battle.Behaviour;

public static partial class FixUtil
{
    /// <summary>Troop-type rules of the fight.</summary>
    public static class FightModule
    {
        /// <summary>Brawlers and shock troops have a charge clip; the others run when they charge.</summary>
        public static bool NeedChargeAnimation(BingZhongType t) => t is BingZhongType.gedou or BingZhongType.tuji;
    }
}
