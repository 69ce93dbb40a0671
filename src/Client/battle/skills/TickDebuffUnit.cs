using Engine.Timing;

namespace Client.Battle.Skills;

/// <summary>
/// A damage-over-time debuff: it acts on the first manager update after the add and then about every second, on
/// frame time (also while paused), until its lifetime ends. How to add one: derive and write <see cref="OnEffect"/>.
/// </summary>
public abstract class TickDebuffUnit : DeBuffUnit
{
    public float timer;

    public override void Update()
    {
        base.Update();
        timer -= Time.DeltaTime;
        if (timer < 0f)
        {
            timer = 1f;
            OnEffect();
        }
    }

    /// <summary>The owner takes base HP limit x <paramref name="rate"/> as forced damage from <paramref name="source"/>.</summary>
    protected void Hurt(float rate, Model.NormalControl.ForceSource source)
    {
        if (owner is { } unit && fightData is { } data)
        {
            unit.BeForceAttacked(data.hpLimit * rate, source);
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        timer = 0f;
    }
}
