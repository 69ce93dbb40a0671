using System.Globalization;
using Client.Foundation;
using Client.Launch;
using Engine.Core;
using Engine.Net;
using Engine.Timing;

/// <summary>
/// The script's link to its game server, after the channel's login: fetch the server list, pick the first server,
/// connect, log in with the channel's token and keep the heartbeat. A failed or lost link shows the launch's
/// network box once and tries again every <see cref="RetrySeconds"/>; when the link is back the box goes. One
/// explicit state, advanced by <see cref="Tick"/> on the main thread; the transport's events wait in the network
/// unit until then.
/// </summary>
public sealed class GameLink
{
    public const float HeartbeatSeconds = 5f;
    public const float RetrySeconds = 2f;
    public const float ListTimeoutSeconds = 5f;

    /// <summary>Heartbeats without any answer before the link counts as lost.</summary>
    public const int MissedBeatsAllowed = 3;

    /// <summary>The account name used when the channel gives none (the build without a store SDK).</summary>
    public const string GuestAccount = "guest";

    private readonly GameNetUnit unit = new();
    private SelfNetwork? network;
    private WebRequest? listRequest;
    private SceneObject? lostBox;
    private float inState;
    private float sinceBeat;
    private float sinceAnswer;
    private bool down;

    public GameLink() => Describe();

    public LinkState State { get; private set; } = LinkState.Idle;

    /// <summary>The chosen server's display name, once the list is read.</summary>
    public string ServerName { get; private set; } = "";

    /// <summary>The role name the server gave at the last login.</summary>
    public string RoleName { get; private set; } = "";

    public int Logins { get; private set; }

    public int HeartbeatsSent { get; private set; }

    public int HeartbeatsAnswered { get; private set; }

    /// <summary>The box shown while the link is down, or none.</summary>
    public SceneObject? LostBox => lostBox;

    /// <summary>One line for the title screen (made again only when it changes).</summary>
    public string StatusText { get; private set; } = "";

    /// <summary>Starts from the server list (the channel's login is done); a link already up is dropped first.</summary>
    public void EnterServerList()
    {
        Drop();

        // A new login chooses its server afresh.
        SelectServerData.Instance.Init();
        FetchList();
    }

    private void FetchList()
    {
        var host = GameMainConfig.Instance?.serverListIp;
        if (string.IsNullOrEmpty(host))
        {
            Log.Info("[GameLink] no server-list address: playing offline");
            Enter(LinkState.Offline);
            return;
        }

        listRequest = WebRequest.Get("http://" + host + "/serverlist");
        listRequest.TimeoutSeconds = ListTimeoutSeconds;
        listRequest.Send();
        Enter(LinkState.FetchingList);
    }

    /// <summary>Closes the link and the box and forgets the server (a logout or a restart).</summary>
    public void Drop()
    {
        network?.Destroy();
        listRequest?.Dispose();
        listRequest = null;
        down = false;
        CloseBox();
        while (unit.TryTakeEvent(out _, out _))
        {
        }

        Enter(LinkState.Idle);
    }

    /// <summary>Once per frame, main thread.</summary>
    public void Tick()
    {
        var step = Time.UnscaledDeltaTime;
        inState += step;
        while (unit.TryTakeEvent(out var id, out var data))
        {
            OnEvent(id, data);
        }

        switch (State)
        {
            case LinkState.FetchingList:
                if (listRequest is { IsDone: true } done)
                {
                    ReadList(done);
                }

                break;
            case LinkState.Online:
                Beat(step);
                break;
            case LinkState.Lost:
                if (inState >= RetrySeconds)
                {
                    Retry();
                }

                break;
            case LinkState.Idle:
            case LinkState.Offline:
            case LinkState.Linking:
            case LinkState.LoggingIn:
            case LinkState.Refused:
                break;
            default:
                throw new InvalidOperationException("unknown link state " + State);
        }
    }

    private void ReadList(WebRequest done)
    {
        listRequest = null;
        using (done)
        {
            if (done.Error != null)
            {
                Lose("the server list did not come (" + done.Error + ")");
                return;
            }

            var servers = SelectServerData.Instance;
            try
            {
                servers.Init(done.Text);
            }
            catch (Exception e)
            {
                // Whatever the parser refuses (not JSON, a field that is no number) is a list not to use.
                Lose("the server list is not readable (" + e.Message + ")");
                return;
            }

            if (servers.wsServers is not { Count: > 0 } list)
            {
                Lose("the server list is empty");
                return;
            }

            servers.curSelectServer = list[0];
            Link();
        }
    }

    private void Link()
    {
        var server = SelectServerData.Instance.curSelectServer!;
        ServerName = server.sName;
        Log.Info("[GameLink] linking to " + server.sName + " at " + server.ip + ":" + server.port.ToString(CultureInfo.InvariantCulture));
        network ??= new SelfNetwork(unit);
        Enter(LinkState.Linking);
        network.LinkServer(server.ip, server.port);
    }

    private void OnEvent(int id, object? data)
    {
        if (id == NetConst.Connect && State == LinkState.Linking)
        {
            var request = new LoginRequest { account = Account(), token = ScriptRuntimeManager.DataPoolObj is DataPool pool ? pool.roleModel.token : "" };
            Enter(LinkState.LoggingIn);
            network!.SendPacket(new LoginPacket(request));
        }
        else if (id == NetConst.ConnectError || id == NetConst.NetError)
        {
            if (State is LinkState.Linking or LinkState.LoggingIn or LinkState.Online)
            {
                Lose(id == NetConst.ConnectError ? "could not connect" : "the connection failed");
            }
        }
        else if (id == NetConst.SocketPack && data is object[] { Length: 2 } pack && pack[1] is object[] { Length: 3 } frame)
        {
            OnFrame((int)frame[0], (byte[])frame[2]);
        }
    }

    private void OnFrame(int type, byte[] body)
    {
        sinceAnswer = 0f;
        if (type == Opcodes.REQUEST_CONNECT)
        {
            HeartbeatsAnswered++;
            Describe();
            return;
        }

        if (type != Opcodes.LOGIN_REPLY || State != LinkState.LoggingIn)
        {
            return;
        }

        var reply = (LoginReply)ScriptTypeModels.Current.Deserialize(new MemoryStream(body), typeof(LoginReply));
        if (reply.result != 0)
        {
            Log.Info("[GameLink] " + ServerName + " refused the login (" + reply.result.ToString(CultureInfo.InvariantCulture) + ")");
            Enter(LinkState.Refused);
            return;
        }

        RoleName = reply.roleName;
        Logins++;
        down = false;
        CloseBox();
        Log.Info("[GameLink] logged in to " + ServerName + " as " + RoleName);
        Enter(LinkState.Online);
    }

    private void Beat(float step)
    {
        sinceBeat += step;
        sinceAnswer += step;
        if (sinceAnswer > HeartbeatSeconds * MissedBeatsAllowed)
        {
            Lose("the heartbeat went unanswered");
            return;
        }

        if (sinceBeat >= HeartbeatSeconds)
        {
            sinceBeat = 0f;
            HeartbeatsSent++;
            network!.HeatUpdate();
        }
    }

    // Relinks to the chosen server, or asks for the list again when none was chosen yet.
    private void Retry()
    {
        if (SelectServerData.Instance.curSelectServer is null)
        {
            FetchList();
        }
        else
        {
            Link();
        }
    }

    private void Lose(string why)
    {
        network?.Destroy();
        if (!down)
        {
            down = true;
            Log.Info("[GameLink] " + why + "; trying again every " + RetrySeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }

        if (EngineObject.IsNone(lostBox))
        {
            lostBox = HotShowBox.Show(LanguageMgr.Get("warnText_NetworkDiscnt"), Application.Quit);
        }

        Enter(LinkState.Lost);
    }

    private void CloseBox()
    {
        if (!EngineObject.IsNone(lostBox))
        {
            EngineObject.Destroy(lostBox);
        }

        lostBox = null;
    }

    private void Enter(LinkState next)
    {
        State = next;
        inState = 0f;
        sinceBeat = 0f;
        sinceAnswer = 0f;
        Describe();
    }

    private void Describe() => StatusText = State switch
    {
        LinkState.Idle => "server: not logged in",
        LinkState.Offline => "server: none configured, playing offline",
        LinkState.FetchingList => "server: fetching the server list",
        LinkState.Linking => "server " + ServerName + ": connecting",
        LinkState.LoggingIn => "server " + ServerName + ": logging in",
        LinkState.Online => "server " + ServerName + ": online as " + RoleName + ", heartbeats " + HeartbeatsAnswered.ToString(CultureInfo.InvariantCulture),
        LinkState.Refused => "server " + ServerName + ": login refused",
        LinkState.Lost => "server " + ServerName + ": link lost, retrying",
        _ => throw new InvalidOperationException("unknown link state " + State),
    };

    private static string Account() => SDKManager.account is { Length: > 0 } account ? account : GuestAccount;
}
