namespace Client.Foundation;

/// <summary>What the name of a call-chain step denotes.</summary>
public enum InvokeType
{
    Field = 0,
    Property = 1,
    Method = 2,
}
