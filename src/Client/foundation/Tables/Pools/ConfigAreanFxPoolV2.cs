namespace Client.Foundation;

/// <summary>Area skill effects, by id and by name.</summary>
public sealed class ConfigAreanFxPoolV2 : FxPoolByIdAndName<cfg_area_fx>
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigAreanFxPoolV2? Instance;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigAreanFxPoolV2()
        : base(nameof(ConfigAreanFxPoolV2), static arr => new cfg_area_fx(arr), static r => r.id, static r => r.name) => Instance = this;

    private protected override void Withdraw() => PoolFill.Withdraw(ref Instance, this);
}
