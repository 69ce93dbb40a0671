/*
 * Plays a plot file as a timeline advanced by Tick. Start builds the stage and begins the request;
 * the owner then calls Tick repeatedly until Finished is true. Ticks first wait for the request,
 * then Load indexes the nodes by id and enters the first one. Each fragment's records are sorted
 * into one list, and a cursor moves through it as the fragment's clock passes their moments. When
 * a fragment is over, the next one starts, or the following node is entered, or the plot ends and
 * the stage is closed.
 */
using Client.Foundation;
using Client.Story;
using Engine.Core;
using Engine.Timing;
using VuqPlotData;

/// <summary>
/// The story screen: fetches the plot file, walks its nodes and fragments in order (a node goes on to the first of
/// its following nodes) and hands each record to its player at its moment, then finishes at the plot's end. Every
/// step is written to the log with "[Story]" and the story time (see <see cref="StoryTrace"/>).
/// </summary>
public sealed class StoryScreen
{
    public const string PlotPath = "vuqPlotData/plotData.zmf";

    private readonly Dictionary<int, OnePlotNode> nodes = [];
    /// <summary>
    /// The current fragment's records in order of moment; those before the index in next have
    /// already been dispatched.
    /// </summary>
    private readonly List<(float Moment, object Record)> due = [];
    private readonly StoryStageUi stage;
    private readonly StoryTrace trace;
    private HotWWW? request;
    private OnePlotNode? node;
    private int fragmentIndex;
    private int next;
    private float fragmentTime;
    /// <summary>
    /// Runs on across fragments, while fragmentTime starts again from 0 in each.
    /// </summary>
    private float storyTime;

    private StoryScreen()
    {
        stage = StoryStageUi.Build();
        trace = new StoryTrace(stage);
        request = new HotWWW(PlotPath);
    }

    /// <summary>True once the plot has played to its end (or could not be read).</summary>
    public bool Finished { get; private set; }

    public static StoryScreen Start()
    {
        Log.Info("[Story] fetching " + PlotPath);
        return new StoryScreen();
    }

    public void Tick()
    {
        if (Finished)
        {
            return;
        }

        if (request is not null)
        {
            if (request.keepWaiting)
            {
                return;
            }

            Load();
            // The loading tick adds no time, so the story clock is still 0 when the first fragment
            // starts.
            return;
        }

        storyTime += Time.DeltaTime;
        fragmentTime += Time.DeltaTime;
        while (next < due.Count && due[next].Moment <= fragmentTime)
        {
            Dispatch(due[next++].Record);
        }

        trace.Observe(storyTime);
        // A fragment lasts until its length has passed and its last record is out: one of 2 s with
        // a record at 3 s runs for 3 s.
        if (node is not null && fragmentTime >= node.fragmentList[fragmentIndex].timeLength && next >= due.Count)
        {
            NextFragment();
        }
    }

    public void Close() => stage.Close();

    private void Load()
    {
        var www = request!;
        // Cleared first, so later ticks take the playing path and the file is not loaded twice.
        request = null;
        byte[]? bytes = null;
        try
        {
            bytes = www.bytes;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A cipher error (the host's cryptography types are not the script's to name).
            Log.Error("[Story] the plot file could not be deciphered: " + e.Message);
        }

        var plot = bytes is null ? null : PlotReader.Read(bytes, PlotPath);
        www.Dispose();
        // An unreadable or empty plot finishes at once without going through End, so the stage
        // stays up until Close is called.
        if (plot is null || plot.plotList.Count == 0)
        {
            if (bytes is null)
            {
                Log.Error("[Story] the plot file could not be fetched");
            }

            Finished = true;
            return;
        }

        foreach (var n in plot.plotList)
        {
            // Of several nodes with the same id, the first in the file is kept.
            nodes.TryAdd(n.id, n);
        }

        Log.Info("[Story] plot read: " + plot.plotList.Count + " nodes");
        Enter(plot.plotList[0]);
    }

    private void Enter(OnePlotNode? n)
    {
        // Skips nodes without fragments, so StartFragment can take index 0 of the node it is
        // given.
        while (n is not null && n.fragmentList.Count == 0)
        {
            n = Follow(n);
        }

        node = n;
        fragmentIndex = 0;
        if (n is null)
        {
            End();
            return;
        }

        Log.Info("[Story] node " + n.id + " \"" + n.name + "\"" + (n.selectDes.Length > 0 ? " (leads on: " + n.selectDes + ")" : ""));
        StartFragment();
    }

    private void NextFragment()
    {
        if (++fragmentIndex < node!.fragmentList.Count)
        {
            StartFragment();
            return;
        }

        Enter(Follow(node));
    }

    /// <summary>
    /// Gives null, which ends the plot, when there is no following node, its id is unknown, or the
    /// node leads to itself.
    /// </summary>
    private OnePlotNode? Follow(OnePlotNode n) =>
        n.selectNodes.Count > 0 && nodes.TryGetValue(n.selectNodes[0].id, out var following) && following != n ? following : null;

    private void StartFragment()
    {
        var f = node!.fragmentList[fragmentIndex];
        Log.Info("[Story] " + StoryTrace.Stamp(storyTime) + " fragment " + f.id + " of node " + node.id + " (" + f.timeLength + " s)");
        due.Clear();
        next = 0;
        fragmentTime = 0f;
        Queue(f.spineList, r => r.moment);
        Queue(f.spineFaceList, r => r.moment);
        Queue(f.dialogList, r => r.moment);
        Queue(f.audioList, r => r.moment);
        Queue(f.shotList, r => r.moment);
        Queue(f.asideList, r => r.moment);

        // Stable by moment, so records of one moment keep the fragment's list order.
        var ordered = due.Select((d, i) => (d, i)).OrderBy(x => x.d.Moment).ThenBy(x => x.i).Select(x => x.d).ToList();
        // The sorted copy is already a list of its own here; a lazy query would read due after it
        // was emptied.
        due.Clear();
        due.AddRange(ordered);
        // Records at moment 0 play in the same call that starts the fragment, not a tick later.
        while (next < due.Count && due[next].Moment <= 0f)
        {
            Dispatch(due[next++].Record);
        }
    }

    private void Queue<T>(List<T> records, Func<T, float> moment)
        where T : class
    {
        foreach (var r in records)
        {
            due.Add((moment(r), r));
        }
    }

    private void Dispatch(object record)
    {
        trace.Record(storyTime, record);
        switch (record)
        {
            case OneSpine spine:
                SpinePlotOper.Instance.Play(spine, null);
                break;
            case OneSpineFace face:
                SpinePlotOper.Instance.PlayFace(face);
                break;
            case OneDialog dialog:
                DialogPlotOper.Instance.Play(dialog);
                break;
            case OneAudio audio:
                AudioPlotOper.Instance.Play(audio, false);
                break;
            case OneShot shot:
                ShotPlotOper.Instance.Play(shot, null);
                break;
            case OneAside aside:
                AsidePlotOper.Instance.Play(aside);
                break;
        }
    }

    private void End()
    {
        Log.Info("[Story] " + StoryTrace.Stamp(storyTime) + " the plot ends");
        stage.Close();
        // Observed after the stage is closed, so the trace sees the state once the players have
        // stopped.
        trace.Observe(storyTime);
        Finished = true;
    }
}
