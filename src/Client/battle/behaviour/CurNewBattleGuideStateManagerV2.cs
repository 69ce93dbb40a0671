using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>The level flow of the tutorial battle.</summary>
public sealed class CurNewBattleGuideStateManagerV2 : LevelStateManager
{
    public CurNewBattleGuideStateManagerV2()
        : base("CurNewBattleGuideStateManagerV2_EnterDefaultState", nameof(CurNewBattleGuideStateManagerV2))
    {
    }

    /// <summary>The current battle's tutorial flow, made on first read; the script may replace it or set none.</summary>
    public static CurNewBattleGuideStateManagerV2? Instance
    {
        get => BattleSession.Current.GuideFlow ??= new CurNewBattleGuideStateManagerV2();
        set => BattleSession.Current.GuideFlow = value;
    }
}
