namespace Client.Battle.Behaviour;

/// <summary>The level flow of ordinary levels.</summary>
public sealed class CurLevelStateManagerV2 : LevelStateManager
{
    private static CurLevelStateManagerV2? instance;

    public CurLevelStateManagerV2()
        : base("CurLevelStateManagerV2_EnterDefaultState", nameof(CurLevelStateManagerV2))
    {
    }

    /// <summary>Made on first read; the script may replace it or set none.</summary>
    public static CurLevelStateManagerV2? Instance
    {
        get => instance ??= new CurLevelStateManagerV2();
        set => instance = value;
    }
}
