namespace Client.Battle.Behaviour;

/// <summary>The level flow of the tutorial battle.</summary>
public sealed class CurNewBattleGuideStateManagerV2 : LevelStateManager
{
    private static CurNewBattleGuideStateManagerV2? instance;

    public CurNewBattleGuideStateManagerV2()
        : base("CurNewBattleGuideStateManagerV2_EnterDefaultState", nameof(CurNewBattleGuideStateManagerV2))
    {
    }

    /// <summary>Made on first read; the script may replace it or set none.</summary>
    public static CurNewBattleGuideStateManagerV2? Instance
    {
        get => instance ??= new CurNewBattleGuideStateManagerV2();
        set => instance = value;
    }
}
