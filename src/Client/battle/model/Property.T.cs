namespace Client.Battle.Model;

/// <summary>
/// One typed entry of a property bag: the base value given at creation (never changed afterwards) and the current
/// value, whose every change is signalled with the old and the new value.
/// </summary>
public class Property<T> : Property
{
    private static readonly EqualityComparer<T> Same = EqualityComparer<T>.Default;

    public T _value;
    public T initValue;

    /// <summary>Invoked after each change of the current value with (old, new).</summary>
    public Action<T, T>? changeSignal;

    public Property()
    {
        _value = default!;
        initValue = default!;
    }

    public Property(T value)
    {
        _value = value;
        initValue = value;
    }

    public T Value
    {
        get => GetValue();
        set => SetValue(value);
    }

    public T GetValue() => _value;

    /// <summary>Stores a different value and then signals (old, new); an equal value (null-safe for text) changes nothing.</summary>
    public virtual void SetValue(T curValue)
    {
        if (Same.Equals(curValue, _value))
        {
            return;
        }

        var old = _value;
        _value = curValue;
        changeSignal?.Invoke(old, curValue);
    }
}
