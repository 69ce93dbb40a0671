using System.Collections;
using Client.Foundation;
using Engine.Core;
using Engine.Net;

namespace Client.Launch;

/// <summary>
/// The first run's copy of the built-in files into the installed-files folder, in the built-in list's order with
/// per-file progress; the built-in list is written last, so a break before it copies again at the next start.
/// </summary>
internal sealed class FirstRunCopy
{
    private readonly LevelVersion owner;

    public FirstRunCopy(LevelVersion owner) => this.owner = owner;

    public IEnumerator OnStreamingCopyToPersistent(ListFetch? builtIn)
    {
        InstallFiles.DeleteTree(HotDataContext.FileReadPath.TrimEnd('/'));
        using var list = builtIn ?? new ListFetch(LevelVersion.BuiltInListUrl);
        if (!list.Request.IsDone)
        {
            yield return list.Request;
        }

        if (list.Request.Error != null)
        {
            Log.Error(list.Request.Url);
            Log.Error("the built-in version list does not exist: " + list.Request.Error);
            yield break;
        }

        Directory.CreateDirectory(HotDataContext.FileReadPath);
        var listBytes = list.Request.Bytes;
        try
        {
            owner.localVerDataDic = list.Read();
        }
        catch (VersionListException e)
        {
            Log.Error("the built-in version list is unreadable: " + e.Message);
            yield break;
        }

        var mutual = owner.mutual;
        var total = owner.localVerDataDic.Count;
        var count = 0;
        foreach (var entry in owner.localVerDataDic.Values)
        {
            if (entry.name == LevelVersion.AppVersionName)
            {
                count++;
                continue;
            }

            mutual.OnInitFileProgressUpdate(count, total);
            using var file = WebRequest.Get(LevelVersion.FileUrl(HotDataContext.streamingReadPath + "/" + LevelVersion.UrlPath(entry.RealName))).Send();
            yield return file;
            count++;
            if (file.Error == null && LevelVersion.StoredPath(entry) is { } path)
            {
                InstallFiles.WriteAtomic(path, file.Bytes);
            }

            mutual.OnInitFileProgressUpdate(count, total);
        }

        // The list goes last: until it is there, the next start copies again. Flushed off the main thread.
        InstallFiles.WriteAtomic(LevelVersion.InstalledListPath, listBytes);
        owner.Track(InstallFiles.FlushLater(LevelVersion.InstalledListPath));
        Log.Info("所有文件拷贝完成!!!!");
    }
}
