using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>The level flow of ordinary levels.</summary>
public sealed class CurLevelStateManagerV2 : LevelStateManager
{
    public CurLevelStateManagerV2()
        : base("CurLevelStateManagerV2_EnterDefaultState", nameof(CurLevelStateManagerV2))
    {
    }

    /// <summary>The current battle's level flow, made on first read; the script may replace it or set none.</summary>
    public static CurLevelStateManagerV2? Instance
    {
        get => BattleSession.Current.Flow ??= new CurLevelStateManagerV2();
        set => BattleSession.Current.Flow = value;
    }
}
