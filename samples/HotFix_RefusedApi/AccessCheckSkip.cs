namespace System.Runtime.CompilerServices;

/// <summary>The runtime skips access checks for an assembly that applies an attribute of this name.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class IgnoresAccessChecksToAttribute(string assemblyName) : Attribute
{
    public string AssemblyName { get; } = assemblyName;
}
