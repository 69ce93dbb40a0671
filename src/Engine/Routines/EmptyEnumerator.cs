using System.Collections;

namespace Engine.Routines;

/// <summary>The body of a routine that could not start.</summary>
internal sealed class EmptyEnumerator : IEnumerator
{
    private EmptyEnumerator()
    {
    }

    public static EmptyEnumerator Instance { get; } = new();

    public object? Current => null;

    public bool MoveNext() => false;

    public void Reset()
    {
    }
}
