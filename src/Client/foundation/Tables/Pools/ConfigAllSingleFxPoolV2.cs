namespace Client.Foundation;

/// <summary>All-target skill effects, by id and by name.</summary>
public sealed class ConfigAllSingleFxPoolV2 : FxPoolByIdAndName<cfg_all_single_fx>
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigAllSingleFxPoolV2? Instance;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigAllSingleFxPoolV2()
        : base(nameof(ConfigAllSingleFxPoolV2), static arr => new cfg_all_single_fx(arr), static r => r.id, static r => r.name) => Instance = this;

    private protected override void Withdraw() => PoolFill.Withdraw(ref Instance, this);
}
