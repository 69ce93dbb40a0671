namespace Client.Foundation;

/// <summary>Caster skill effects, by id and by name.</summary>
public sealed class ConfigInvokerSingleFxPoolV2 : FxPoolByIdAndName<cfg_invoker_single_fx>
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigInvokerSingleFxPoolV2? Instance;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigInvokerSingleFxPoolV2()
        : base(nameof(ConfigInvokerSingleFxPoolV2), static arr => new cfg_invoker_single_fx(arr), static r => r.id, static r => r.name) => Instance = this;

    private protected override void Withdraw() => PoolFill.Withdraw(ref Instance, this);
}
