/*
 * Stands in for the update screen in launch tests. Callbacks append a short text to one shared
 * list, so a test can check their order across kinds, while typed properties keep some arguments
 * for exact checks. The size question is the one callback that answers back, through its handle.
 */
using Client.Launch;

namespace Client.Tests.Launch;

/// <summary>An update screen that records every call and answers the size question as told.</summary>
internal sealed class RecordingMutual : LevelVersion.ILevelMutual
{
    public List<string> Calls { get; } = [];

    public List<(int Cur, int Total)> UpdateProgress { get; } = [];

    public List<(LevelVersion.ErrorCode Code, string Msg)> Tips { get; } = [];

    /// <summary>
    /// Null leaves the size question open, since Agree is then not called at all; false refuses it.
    /// </summary>
    public bool? AnswerDownLimit { get; set; } = true;

    public float? AskedMb { get; private set; }

    public int Completed { get; private set; }

    public void OnAppVersionUpdate(LevelVersion.AppVersionHandle handle) => Calls.Add("app-version");

    public void OnOutDownLimit(float outSizeMb, LevelVersion.DownLimitHandle handle)
    {
        AskedMb = outSizeMb;
        // Recorded before answering, as Agree is called inside this callback and whatever it sets
        // off must come later in the list.
        Calls.Add("down-limit");
        if (AnswerDownLimit is { } yes)
        {
            handle.Agree(yes);
        }
    }

    public void OnInitFileProgressUpdate(int curCount, int totalCount) => Calls.Add($"init {curCount}/{totalCount}");

    public void OnDownResProgress(long curLength, long totalLength, int byteSize) => Calls.Add("download");

    public void OnDecompressProgressUpdate(int curCount, int totalCount, float beginSlider, float endSlider) => Calls.Add("decompress");

    public void OnUpdateProgress(int curCount, int totalCount)
    {
        UpdateProgress.Add((curCount, totalCount));
        Calls.Add($"update {curCount}/{totalCount}");
    }

    public void OnUpdateComplete()
    {
        Completed++;
        Calls.Add("complete");
    }

    public void OnApkDownloadFinish(string apkPath) => Calls.Add("apk " + apkPath);

    public void TipsBox(LevelVersion.ErrorCode error, string msg)
    {
        Tips.Add((error, msg));
        Calls.Add("tips " + error);
    }
}
