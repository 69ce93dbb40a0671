using System.Text;
using Client.Foundation;
using Engine.Net;

namespace Client.Launch;

/// <summary>A version list fetched and read on the thread that fetched it: a list of many thousand entries would take frames of the main thread.</summary>
internal sealed class ListFetch : IDisposable
{
    private Dictionary<string, LevelVersionData>? parsed;
    private VersionListException? unreadable;

    public ListFetch(string url)
    {
        Request = WebRequest.Get(url);
        Request.Arrived = (bytes, count) =>
        {
            try
            {
                parsed = LevelVersion.XmlToVerDictionary(Encoding.UTF8.GetString(bytes, 0, count).TrimStart());
            }
            catch (VersionListException e)
            {
                unreadable = e;
            }

            // The body stays with the request (the copy writes it as it came).
            return false;
        };
        Request.Send();
    }

    public WebRequest Request { get; }

    /// <summary>The list, once the request is done without error; throws <see cref="VersionListException"/> when it is unreadable.</summary>
    public Dictionary<string, LevelVersionData> Read()
    {
        if (unreadable != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(unreadable);
        }

        return parsed ?? LevelVersion.XmlToVerDictionary(Request.Text.TrimStart());
    }

    public void Dispose() => Request.Dispose();
}
