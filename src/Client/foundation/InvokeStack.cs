namespace Client.Foundation;

/// <summary>
/// One step of a call into the script by name. For a method, <see cref="param"/> holds the arguments and
/// <see cref="paramFullName"/> the parameter type names that pick an overload; for a field or property, a list with
/// a list writes its first element (an empty list fails), none reads.
/// </summary>
public struct InvokeStack
{
    public string Name;
    public InvokeType invokeType;
    public List<object?>? param;
    public string[]? paramFullName;

    public InvokeStack(string name, InvokeType invokeType, List<object?>? param = null, string[]? paramFullName = null)
    {
        Name = name;
        this.invokeType = invokeType;
        this.param = param;
        this.paramFullName = paramFullName;
    }
}
