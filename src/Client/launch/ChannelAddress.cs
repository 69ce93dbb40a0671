using System.Globalization;
using System.Text;

namespace Client.Launch;

/// <summary>Builds a pay service address: every query value is percent-encoded as a URL query component.</summary>
internal sealed class ChannelAddress
{
    private readonly StringBuilder text;
    private bool hasQuery;

    public ChannelAddress(string scheme, string host, int port, string path)
    {
        text = new StringBuilder(scheme).Append("://").Append(host);
        if (port > 0)
        {
            text.Append(':').Append(port.ToString(CultureInfo.InvariantCulture));
        }

        text.Append(path);
    }

    /// <summary>An address on a base ("scheme://host[:port]") given whole.</summary>
    public ChannelAddress(string baseAddress, string path)
    {
        text = new StringBuilder(baseAddress.TrimEnd('/')).Append(path);
    }

    /// <summary>The pay service's host: the pay host setting, else the server list host.</summary>
    public static string PayHost
    {
        get
        {
            var config = Client.Foundation.GameMainConfig.Instance;
            return HostOnly(config?.payHost is { Length: > 0 } host ? host : config?.serverListIp ?? "");
        }
    }

    /// <summary>The host of "host[:port]" (the server list address carries its own port; the pay ports are settings).</summary>
    public static string HostOnly(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.StartsWith('['))
        {
            var end = address.IndexOf(']', StringComparison.Ordinal);
            return end < 0 ? address : address[..(end + 1)];
        }

        var colon = address.IndexOf(':', StringComparison.Ordinal);
        return colon >= 0 && colon == address.LastIndexOf(':') ? address[..colon] : address;
    }

    public ChannelAddress Add(string key, string value)
    {
        text.Append(hasQuery ? '&' : '?').Append(key).Append('=').Append(Uri.EscapeDataString(value));
        hasQuery = true;
        return this;
    }

    public ChannelAddress Add(string key, long value) => Add(key, value.ToString(CultureInfo.InvariantCulture));

    public override string ToString() => text.ToString();
}
