/// <summary>The login screen's controller: the channels enter the server list through it, which links to the game server.</summary>
public sealed class LoginCtrl
{
    public static LoginCtrl Instance { get; } = new();

    public static int Requests;

    public void GS_Request()
    {
        Requests++;
        GameMain.Instance?.link.EnterServerList();
    }
}
