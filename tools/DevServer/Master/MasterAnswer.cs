namespace DevServer.Master;

/// <summary>The service addresses the master host hands out.</summary>
public sealed class MasterAnswer
{
    public string ServerAccountIp { get; set; } = "127.0.0.1";

    public string ServerGameIp { get; set; } = "127.0.0.1";

    public string HotUrl { get; set; } = "";
}
