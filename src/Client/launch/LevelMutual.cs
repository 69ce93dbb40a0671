/*
 * Shows the update pipeline's progress and questions to the player. The progress callbacks first
 * call BindBar, which finds the widgets by path through updateTrans; that property instantiates
 * the panel when there is none alive and clears the cached widgets of the previous one. SetBar and
 * SetInfo then write to whatever was found and skip a widget that is missing. Questions and
 * failures go to HotShowBox instead, and the answers return through the handles or callbacks
 * passed to it. OnUpdateComplete removes the panel, and a later progress call can build a new one.
 */
using System.Globalization;
using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Storage;
using Engine.Ui;

namespace Client.Launch;

/// <summary>
/// The update screen: a panel with a progress bar, a progress text and a download speed, and prompt boxes for the
/// pipeline's questions. Main thread only.
/// </summary>
public sealed class LevelMutual : LevelVersion.ILevelMutual
{
    private SceneObject? m_updateTrans;
    /// <summary>
    /// The three widgets belong to the current panel and are looked up lazily; null means not found
    /// yet.
    /// </summary>
    private Label? speed;
    private Slider? hotSlider;
    private Label? infoText;

    /// <summary>The update panel, made on first use.</summary>
    public SceneObject updateTrans
    {
        get
        {
            if (m_updateTrans is not { IsAlive: true })
            {
                // Never null here, because Template knows this path and builds the template on
                // demand.
                var template = LaunchUi.Template(LaunchUi.UpdatePanelTemplatePath)!;
                m_updateTrans = EngineObject.Instantiate(template, LaunchUi.Root());
                m_updateTrans.Transform.LocalPosition = Vector3.Zero;
                m_updateTrans.Transform.LocalScale = Vector3.One;
                // These still point into the old panel; cleared, they are looked up again in the
                // new one.
                hotSlider = null;
                infoText = null;
                speed = null;
            }

            return m_updateTrans;
        }
    }

    /// <summary>The bar, for tests and the screenshot.</summary>
    public Slider? Bar => hotSlider;

    /// <summary>The progress text.</summary>
    public Label? Info => infoText;

    /// <summary>The speed label.</summary>
    public Label? Speed => speed;

    /// <summary>"" for -1, then bytes, whole kilobytes, or megabytes with one decimal.</summary>
    public static string ByteSizeString(long byteSize)
    {
        if (byteSize == -1)
        {
            return "";
        }

        if (byteSize < 1024)
        {
            return byteSize.ToString(CultureInfo.InvariantCulture) + " B";
        }

        if (byteSize < 1048576)
        {
            return (byteSize / 1024).ToString(CultureInfo.InvariantCulture) + " KB";
        }

        // The first division drops the odd bytes and the second keeps the fraction: 1572864 bytes
        // give 1536 KB and then "1.5 MB".
        return ((byteSize / 1024) / 1024f).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
    }

    public void OnAppVersionUpdate(LevelVersion.AppVersionHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        HotShowBox.Show(LanguageMgr.Get("txtBigVersionUpdate"), handle.Ok);
        Log.Error("大版本更新");
    }

    public void OnOutDownLimit(float outSizeMb, LevelVersion.DownLimitHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        // The player is asked only on carrier data; on any other state the download is agreed to
        // at once, without a box.
        if (Application.InternetReachability != Reachability.ViaCarrierData)
        {
            handle.Agree(true);
            return;
        }

        var text = Format(LanguageMgr.Get("txtNotWiFiDown"), outSizeMb.ToString("G7", CultureInfo.InvariantCulture));
        // The order of the callbacks carries the answer: the first refuses and the second agrees.
        HotShowBox.Show(LanguageMgr.Get("Ok"), text, () => handle.Agree(false), () => handle.Agree(true));
        Log.Error("超出下载流量");
    }

    public void OnInitFileProgressUpdate(int curCount, int totalCount)
    {
        BindBar();
        // The bar is hidden as soon as the counts are equal, which includes 0 of 0.
        SetBar(Ratio(curCount, totalCount), curCount != totalCount);
        SetInfo(string.Format(CultureInfo.InvariantCulture, "initialization files{0}/{1}", curCount, totalCount));
    }

    public void OnDownResProgress(long curLength, long totalLength, int byteSize)
    {
        // Must come before the speed lookup: if the panel is rebuilt here, the getter resets speed
        // to null and the label is found in the new panel.
        BindBar();
        if (speed == null)
        {
            speed = Find<Label>("Center/speed");
        }

        // -1 means there is no speed to report, so the label keeps its last text and visibility.
        if (byteSize != -1 && speed != null)
        {
            speed.SceneObject.SetActive(true);
            speed.text = ByteSizeString(byteSize);
        }

        if (hotSlider != null)
        {
            hotSlider.value = totalLength <= 0 ? 0f : (float)curLength / totalLength;
        }

        SetInfo(ByteSizeString(curLength) + " / " + ByteSizeString(totalLength));
    }

    public void OnDecompressProgressUpdate(int curCount, int totalCount, float beginSlider, float endSlider)
    {
        BindBar();
        var b = beginSlider < 0f ? 0f : beginSlider;
        var e = endSlider > 1f ? 1f : endSlider;
        // Maps this stage's progress onto its share of the bar: with a share of 0.5 to 1 and 1 of
        // 2 files done, the value is 0.5 + 0.5 * 0.5 = 0.75. The text below shows 75%, the
        // position on the whole bar and not the 50% of this stage.
        var value = b + (Ratio(curCount, totalCount) * (e - b));
        SetBar(value, curCount != totalCount);
        SetInfo(string.Format(CultureInfo.InvariantCulture, "decompressing files{0}%", (int)(value * 100f)));
    }

    public void OnUpdateProgress(int curCount, int totalCount)
    {
        BindBar();
        SetBar(Ratio(curCount, totalCount), curCount != totalCount);
        SetInfo(string.Format(CultureInfo.InvariantCulture, "update{0}/{1}", curCount, totalCount));
    }

    public void OnUpdateComplete()
    {
        // Reads the field and not the property, which would build a panel only to destroy it.
        if (m_updateTrans is { IsAlive: true })
        {
            EngineObject.Destroy(m_updateTrans);
        }

        m_updateTrans = null;
    }

    /// <summary>
    /// Does nothing when no platform is set.
    /// </summary>
    public void OnApkDownloadFinish(string apkPath) => SDKManager.platform?.InstallApk(apkPath);

    public void TipsBox(LevelVersion.ErrorCode error, string msg)
    {
        switch (error)
        {
            case LevelVersion.ErrorCode.HotResAddressLose:
                // The message's callback quits the application, whereas a failed download below
                // shows its message with no callback.
                HotShowBox.Show(msg, Application.Quit);
                break;
            case LevelVersion.ErrorCode.DownloadFailed:
                HotShowBox.Show(msg, null);
                break;
            default:
                break;
        }
    }

    /// <summary>The text formatted with one argument, or the text itself when its placeholders are bad.</summary>
    internal static string Format(string text, string arg)
    {
        try
        {
            // A text that asks for {1} throws, since only {0} is supplied, and is then shown
            // unformatted.
            return string.Format(CultureInfo.InvariantCulture, text, arg);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    /// <summary>
    /// The cast makes the division fractional, so 1 of 4 gives 0.25 and not 0; a total of zero or
    /// less gives 0.
    /// </summary>
    private static float Ratio(int cur, int total) => total <= 0 ? 0f : (float)cur / total;

    private void BindBar()
    {
        if (hotSlider is { IsAlive: true })
        {
            return;
        }

        // This lookup may build the panel, whose getter clears the widget fields, so the result is
        // assigned after that and survives.
        hotSlider = Find<Slider>("Center/slider");
        hotSlider?.SceneObject.SetActive(true);
        infoText = Find<Label>("Center/txtLoad");
    }

    /// <summary>
    /// Gives null when the path or the component is missing, and creates the panel as a side effect
    /// if needed.
    /// </summary>
    private T? Find<T>(string path)
        where T : class => updateTrans.Transform.Find(path)?.SceneObject.GetComponent<T>();

    private void SetBar(float value, bool shown)
    {
        if (hotSlider == null)
        {
            return;
        }

        hotSlider.value = value;
        hotSlider.SceneObject.SetActive(shown);
    }

    private void SetInfo(string text)
    {
        if (infoText != null)
        {
            infoText.text = text;
        }
    }
}
