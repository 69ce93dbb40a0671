using System.Collections;

/// <summary>A script stepwise routine with explicit contract members: it counts to three.</summary>
public sealed class HotRoutine : IEnumerator, IDisposable
{
    private int step;

    object? IEnumerator.Current => step;

    public bool MoveNext() => ++step <= 3;

    public void Reset() => step = 0;

    void IDisposable.Dispose() => step = 3;
}
