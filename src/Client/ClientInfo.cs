namespace Client;

/// <summary>Placeholder until the first subsystem lands.</summary>
public static class ClientInfo
{
    public const string Name = "Client";
}
