using Engine.Core;
using Engine.Headless;

namespace Engine.Tests.Core;

// The update passes skip components that are not live without visiting them; what runs, and in which order, is as
// if each were asked: wake order, through pooled and destroyed components, across many list words.
public sealed class UpdatePassTests
{
    [Fact]
    public void UpdatesRunTheLiveComponentsInWakeOrderThroughPoolingDestroysAndChangesMidPass()
    {
        using var host = HeadlessHost.Start();
        var heard = new List<int>();
        var lateHeard = new List<int>();
        var all = Enumerable.Range(0, 200).Select(i => new SceneObject("u" + i).AddComponent<Ticking>().Init(i, heard, lateHeard)).ToList();
        host.StepFrames(1);

        // Pooled (object off), disabled and destroyed ones, spread over several words of the pass.
        for (var i = 0; i < 200; i += 3)
        {
            all[i].SceneObject.SetActive(false);
        }

        for (var i = 1; i < 200; i += 7)
        {
            all[i].Enabled = false;
        }

        for (var i = 2; i < 200; i += 11)
        {
            EngineObject.Destroy(all[i].SceneObject);
        }

        // During the pass: an early one stops a later one and brings back another, both in other words.
        all[5].OnTick = () =>
        {
            all[130].Enabled = false;
            all[129].SceneObject.SetActive(true);
        };
        host.StepFrames(1);
        heard.Clear();
        lateHeard.Clear();
        all[5].OnTick = () =>
        {
            all[130].Enabled = true;
            all[190].Enabled = false;
        };
        host.StepFrames(1);

        bool Live(int i) => i % 3 != 0 && i % 7 != 1 && i % 11 != 2;
        var expected = Enumerable.Range(0, 200).Where(i => (Live(i) || i is 129 or 130) && i != 190).ToList();
        Assert.Equal(expected, heard);
        Assert.Equal(expected, lateHeard);
    }

    // Copies put away before their first frame wait for Start; the pass skips them while none is live, and each one
    // turned on starts on its next frame, in the order the waiting ones woke.
    [Fact]
    public void StartsWaitThroughFramesWithNothingLiveAndRunInWakeOrderWhenTurnedOn()
    {
        using var host = HeadlessHost.Start();
        var started = new List<string>();
        var waiting = Enumerable.Range(0, 5).Select(i => new SceneObject("w" + i).AddComponent<Starting>().Init(started)).ToList();
        waiting.ForEach(w => w.SceneObject.SetActive(false));
        host.StepFrames(3);
        Assert.Empty(started);

        waiting[3].SceneObject.SetActive(true);
        waiting[1].SceneObject.SetActive(true);
        new SceneObject("fresh").AddComponent<Starting>().Init(started);
        host.StepFrames(1);
        Assert.Equal(["w1", "w3", "fresh"], started);

        waiting[4].SceneObject.SetActive(true);
        EngineObject.Destroy(waiting[0].SceneObject);
        host.StepFrames(2);
        Assert.Equal(["w1", "w3", "fresh", "w4"], started);
    }

    private sealed class Starting : Component
    {
        private List<string> started = [];

        public Starting Init(List<string> log)
        {
            started = log;
            return this;
        }

        protected override System.Collections.IEnumerator? Start()
        {
            started.Add(Name);
            return null;
        }
    }

    private sealed class Ticking : Component
    {
        private List<int> heard = [];
        private List<int> lateHeard = [];

        public int Index { get; private set; }

        public Action? OnTick { get; set; }

        public Ticking Init(int index, List<int> log, List<int> lateLog)
        {
            Index = index;
            heard = log;
            lateHeard = lateLog;
            return this;
        }

        protected override void Update()
        {
            heard.Add(Index);
            OnTick?.Invoke();
        }

        protected override void LateUpdate() => lateHeard.Add(Index);
    }
}
