using System.Globalization;
using System.Text.Json;

namespace Client.Launch;

/// <summary>The parsed server list and the server the player has chosen. Main thread only.</summary>
public sealed class SelectServerData
{
    private static SelectServerData? instance;

    /// <summary>Every server of the last parsed list, in the order of the text.</summary>
    public List<WsServerUnit>? wsServers;

    /// <summary>The chosen server; written by the script.</summary>
    public WsServerUnit? curSelectServer;

    /// <summary>The game servers: the same records as <see cref="wsServers"/>, replaced only by a non-empty list.</summary>
    public List<WsServerUnit>? gameSever;

    public static SelectServerData Instance
    {
        get => instance ??= new SelectServerData();
        set => instance = value;
    }

    /// <summary>Forgets the list and the chosen server.</summary>
    public void Init()
    {
        wsServers = null;
        curSelectServer = null;
        gameSever = null;
    }

    /// <summary>Parses the service's text. A failure reaches the caller; the records read before it stay.</summary>
    public void Init(string serverContent)
    {
        NetLog.Debug(" serverContent " + serverContent);
        using var document = JsonDocument.Parse(serverContent);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the server list is not a JSON object");
        }

        wsServers = [];
        if (!document.RootElement.TryGetProperty("server", out var servers))
        {
            return;
        }

        foreach (var server in servers.EnumerateArray())
        {
            wsServers.Add(new WsServerUnit
            {
                ip = Text(server, "ip"),
                port = Integer(server, "port", allowText: true),
                sName = Text(server, "sName"),
                state = Integer(server, "state", allowText: false),
                sId = Integer(server, "sId", allowText: false),
                ranking = Text(server, "ranking"),
            });
        }

        if (wsServers.Count > 0)
        {
            gameSever = [.. wsServers];
        }
    }

    /// <summary>The position of that very record in <see cref="gameSever"/>, or -1; fails before any non-empty list.</summary>
    public int getGameIndex(WsServerUnit curGameServer)
    {
        var servers = gameSever ?? throw new InvalidOperationException("no game server list has been parsed");
        for (var i = 0; i < servers.Count; i++)
        {
            if (ReferenceEquals(servers[i], curGameServer))
            {
                return i;
            }
        }

        return -1;
    }

    private static string Text(JsonElement server, string key) =>
        server.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    private static int Integer(JsonElement server, string key, bool allowText)
    {
        if (!server.TryGetProperty(key, out var value))
        {
            throw new FormatException($"server entry without \"{key}\"");
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            return number;
        }

        if (allowText && value.ValueKind == JsonValueKind.String
            && int.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
        {
            return number;
        }

        throw new FormatException($"\"{key}\" is not a decimal integer: {value.GetRawText()}");
    }
}
