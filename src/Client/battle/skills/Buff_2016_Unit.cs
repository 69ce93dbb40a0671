namespace Client.Battle.Skills;

/// <summary>A shield: its points absorb whole hits; it ends itself when they reach 0.</summary>
public class Buff_2016_Unit : BuffUnit
{
    public float initValue;
    public float _curValue;

    public float curValue
    {
        get => _curValue;
        set
        {
            _curValue = value;
            if (value <= 0f && owner is not null)
            {
                Cancel(FinishCause.noUse);
            }
        }
    }
}
