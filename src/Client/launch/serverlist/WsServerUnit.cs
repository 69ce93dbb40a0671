namespace Client.Launch;

/// <summary>One game server of the server list.</summary>
public sealed class WsServerUnit
{
    public string ip = "";
    public int port;
    public string sName = "";
    public int state;
    public int sId;
    public string ranking = "";
}
