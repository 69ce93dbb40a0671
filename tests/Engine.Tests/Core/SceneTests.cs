/*
 * Covers scene loading, the quit flag and the lookups that search a hierarchy. The scene test
 * follows a kept and an ordinary object through a load, which is requested first and carried out
 * by the next stepped frame. The quit test runs two hosts in turn to show that the request does
 * not carry over. The lookup test builds one small tree with an inactive branch and asks the
 * different search methods about it.
 */
using Engine.Core;
using Engine.Headless;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Tests.Core;

public sealed class SceneTests
{
    [Fact]
    public void SceneLoadKeepsKeptObjectsAndDestroysTheRest()
    {
        using var host = HeadlessHost.Start();
        var calls = new List<string>();
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform);
        // Keeping a child keeps the hierarchy it belongs to: its parent also survives the load,
        // and the path kept/keptChild still resolves.
        SceneManager.KeepAcrossSceneLoads(keptChild);
        var gone = new SceneObject("gone");
        gone.AddComponent<Recorder>().Init(calls, "gone");
        // Lets time pass before the load, so that the time since start and the time since the load
        // differ afterwards.
        host.StepFrames(3);
        Scene? loaded = null;
        SceneManager.SceneLoaded += s => loaded = s;

        SceneManager.LoadScene("Battle");
        // The load has only been requested at this point, so the old objects are still alive until
        // the frame runs.
        Assert.True(gone.IsAlive);
        host.StepFrames(1);

        Assert.Equal("Battle", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.Index);
        Assert.Same(SceneManager.ActiveScene, loaded);
        Assert.True(kept.IsAlive && keptChild.IsAlive);
        Assert.Same(SceneManager.KeptScene, keptChild.Scene);
        Assert.False(gone.IsAlive);
        // The filter keeps the hook names containing "On" except OnEnable, which drops Start and
        // the update calls and leaves the teardown order.
        Assert.Equal(["gone.OnDisable", "gone.OnDestroy"], calls.Where(c => c.Contains("On", StringComparison.Ordinal) && !c.Contains("OnEnable", StringComparison.Ordinal)));
        Assert.Equal(0f, Time.TimeSinceSceneLoad);
        Assert.True(Time.TimeSinceStart > 0f);
        Assert.Same(keptChild, SceneObject.Find("kept/keptChild"));

        var fresh = new SceneObject("fresh");
        Assert.Same(SceneManager.ActiveScene, fresh.Scene);
        // Unlike a scene load, this destroys the kept objects within the call, with no frame
        // needed.
        SceneManager.ClearKeptObjects();
        Assert.False(kept.IsAlive);

        SceneManager.LoadScene(SceneManager.FirstSceneName);
        host.StepFrames(1);
        Assert.Equal(0, SceneManager.ActiveScene.Index);
        Assert.False(fresh.IsAlive);
    }

    [Fact]
    public void ANewWorldStartsWithoutTheLastWorldsQuitRequest()
    {
        // Quitting saves the preferences: into a folder of this test's own.
        var folder = Directory.CreateTempSubdirectory("quit-");
        var before = Application.PersistentDataPath;
        try
        {
            Application.PersistentDataPath = folder.FullName;
            // The path is switched before reopening, here and in the finally block, so that the
            // preferences follow the folder in use.
            PlayerPrefs.Reopen();
            using (HeadlessHost.Start())
            {
                Application.Quit();
                Assert.True(Application.QuitRequested);
            }

            // Declared inside the try block, so this host is disposed before the finally block
            // restores the path and deletes the folder.
            using var next = HeadlessHost.Start();
            Assert.False(Application.QuitRequested);
        }
        finally
        {
            Application.PersistentDataPath = before;
            PlayerPrefs.Reopen();
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void FindAndComponentLookupsWalkTheHierarchyInOrder()
    {
        using var host = HeadlessHost.Start();
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        c.Transform.SetParent(a.Transform);
        var rootMark = root.AddComponent<Mark>();
        var cMark = c.AddComponent<Mark>();
        var bMark = b.AddComponent<Mark>();
        b.SetActive(false);

        Assert.Same(c, SceneObject.Find("c"));
        Assert.Same(c, SceneObject.Find("root/a/c"));
        // The scene-wide search skips the inactive b, while Transform.Find further down still
        // returns it.
        Assert.Null(SceneObject.Find("b"));
        Assert.Null(SceneObject.Find("root/x"));
        Assert.Same(b.Transform, root.Transform.Find("b"));

        Assert.Equal([rootMark, cMark], root.GetComponentsInChildren<Mark>());
        // The walk goes depth first: c lies below a, so its mark comes before the one on b, a's
        // later sibling.
        Assert.Equal([rootMark, cMark, bMark], root.GetComponentsInChildren<Mark>(true));
        Assert.Same(cMark, a.GetComponentInChildren<Mark>());
        Assert.Null(b.GetComponentInChildren<Mark>());
        Assert.Same(bMark, b.GetComponentInChildren(typeof(Mark), true));
        // The upward search starts at the object itself, so c's own mark precedes the one on root.
        Assert.Equal([cMark, rootMark], c.GetComponentsInParent<Mark>());
        Assert.Same(rootMark, a.GetComponentInParent<Mark>());
        Assert.Same(rootMark, root.GetComponent("Mark"));
        Assert.Same(rootMark, root.GetComponent(typeof(Mark).FullName!));
        Assert.Same(root.Transform, root.GetComponent<Engine.Transforms.Transform>());

        // The list starts with a foreign entry to show that GetComponents replaces the contents
        // instead of appending.
        var list = new List<Mark> { bMark };
        root.GetComponents(list);
        Assert.Equal([rootMark], list);

        Assert.Same(rootMark, SceneObject.FindObjectOfType<Mark>());
        // Two of the three marks count here because b is inactive; the All variant below includes
        // it and finds three.
        Assert.Equal(2, SceneObject.FindObjectsOfType<Mark>().Length);
        Assert.Equal(3, SceneObject.FindObjectsOfTypeAll(typeof(Mark)).Length);
    }

    private sealed class Mark : Component
    {
    }
}
