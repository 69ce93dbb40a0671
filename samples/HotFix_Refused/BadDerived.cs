using Client.Battle.Model;

/// <summary>Derives from a program class that has no cross-binding adaptor: the host must refuse the assembly.</summary>
public sealed class BadDerived : Property
{
}
