namespace Client.Foundation;

/// <summary>Single-target skill effects, by id and by name.</summary>
public sealed class ConfigSingleFxPoolV2 : FxPoolByIdAndName<cfg_single_fx>
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigSingleFxPoolV2? Instance;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigSingleFxPoolV2()
        : base(nameof(ConfigSingleFxPoolV2), static arr => new cfg_single_fx(arr), static r => r.id, static r => r.name) => Instance = this;

    private protected override void Withdraw() => PoolFill.Withdraw(ref Instance, this);
}
