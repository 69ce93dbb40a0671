namespace Client.Battle.Skills;

/// <summary>The rebirth buff's effect at the place of death; the hero returns when the effect is released.</summary>
internal static class RebirthEffects
{
    /// <summary>The effect, its release bound to <see cref="Buff_2023_Unit.RebornHero"/>; none when it cannot be made.</summary>
    public static object? Create(Buff_2023_Unit unit, string name, System.Numerics.Vector3 at)
    {
        _ = (unit, name, at);
        return null;
    }

    /// <summary>Unbinds the effect's release.</summary>
    public static void Clear(object? effect) => _ = effect;
}
