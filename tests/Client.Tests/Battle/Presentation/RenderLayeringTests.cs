/*
 * Checks the order in which renderers are drawn: by sorting layer, then by order within the layer,
 * then by render queue. Tree builds a small hierarchy whose layer manager shifts the authored
 * orders by a base, and Renderer adds a single sprite. Some tests read the sorting fields straight
 * from the renderers; others step a frame and compare the names in host.Draws. Components that
 * apply their values during a frame need that step before anything is asserted.
 */
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Tests.Battle.Presentation;

public sealed class RenderLayeringTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Field initializers run from top to bottom, so the host is already started when the texture
    /// and sprite are made.
    /// </summary>
    private readonly Sprite sprite = Sprite.Create(new Texture2D(4, 4), 4f);

    public void Dispose() => host.Dispose();

    // A root with orders 0, 1 (an inactive child) and 5 (a grandchild); the child's second renderer is not collected.
    private (CFX_LayerMgr Manager, SpriteRenderer[] Renderers, SceneObject Root) Tree()
    {
        var root = new SceneObject("unit");
        var a = Renderer(root, 0);
        var child = new SceneObject("inactive");
        child.Transform.SetParent(root.Transform, false);
        var b = Renderer(child, 1);
        // Its order of 50 would show up as a fourth entry if the manager took more than one
        // renderer from an object.
        child.AddComponent<TextRenderer>().SortingOrder = 50;
        child.SetActive(false);
        var grandchild = new SceneObject("deep");
        grandchild.Transform.SetParent(child.Transform, false);
        var c = Renderer(grandchild, 5);
        // The manager is added last, when the hierarchy is complete and the child already
        // inactive.
        return (root.AddComponent<CFX_LayerMgr>(), [a, b, c], root);
    }

    private SpriteRenderer Renderer(SceneObject obj, int order)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    // Steps: "b N" base, "r" re-enable, "i" SetInitRenderOrder, "x" ResetRenderOrder; the orders after the last step.
    [Theory]
    [InlineData("b 100", "100 101 105")]
    [InlineData("b 100,b 20", "20 21 25")]
    [InlineData("b -9980", "-9980 -9979 -9975")]
    [InlineData("b 100,r,b 20", "120 121 125")]
    [InlineData("i,b 100,x,r,b 20", "20 21 25")]
    [InlineData("x,b 7", "7 8 12")]
    public void BaseOrdersReplaceEachOtherAndKeepTheAuthoredSpacing(string steps, string expected)
    {
        var (manager, renderers, root) = Tree();
        // Kept to show at the end that re-enabling fills the same array and does not replace it.
        var entries = manager.renderEntityList;
        foreach (var step in steps.Split(','))
        {
            var p = step.Split(' ');
            switch (p[0])
            {
                case "b":
                    manager.SetBaseRenderOrder(int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                // Re-enabling records the present orders as the new starting point. After "b 100"
                // these are 100, 101 and 105, so a following "b 20" gives 120, 121 and 125, where
                // without the re-enable it would give 20, 21 and 25.
                case "r":
                    root.SetActive(false);
                    root.SetActive(true);
                    break;
                case "i":
                    manager.SetInitRenderOrder();
                    break;
                // Any other letter, here "x", puts the recorded orders back. In "i,b 100,x,r,b 20"
                // the re-enable therefore records 0, 1 and 5 again, and the result is 20, 21 and
                // 25.
                default:
                    manager.ResetRenderOrder();
                    break;
            }
        }

        Assert.Equal(expected, string.Join(" ", renderers.Select(r => r.SortingOrder)));

        // Enabled again with the same renderers, the tree records into the entries it has.
        Assert.Same(entries, manager.renderEntityList);
        Assert.Equal(3, entries.Length);
    }

    [Fact]
    public void LayerMovesTheWholeTreeAndFixedLayerComponentsKeepTheirReach()
    {
        var (manager, renderers, root) = Tree();
        manager.SetBaseRenderLayer(SortingLayerName.FX);
        Assert.All(renderers, r => Assert.Equal("FX", r.SortingLayerName));
        Assert.Equal([0, 1, 5], renderers.Select(r => r.SortingOrder));

        root.AddComponent<CFX_aboveEnvironment>();
        // Only the renderer on the component's own object moves; the two below it keep the layer
        // set by the manager.
        Assert.Equal(["Environment", "FX", "FX"], renderers.Select(r => r.SortingLayerName));

        var env = new SceneObject("env");
        var own = Renderer(env, 3);
        var below = new SceneObject("below");
        below.Transform.SetParent(env.Transform, false);
        var under = Renderer(below, 4);
        var control = env.AddComponent<CFX_EnvControl>();
        control.curSortingLayer = SortingLayerName.Army;
        control.curSortingOrder = -40;
        var queue = env.AddComponent<ChangeRenderQ>();
        queue.renderQueue = 3100;
        own.SharedMaterial = new Material(Shader.Default);
        host.StepFrames(1);
        // The child still has its default layer and its order of 4, so the control reaches only
        // its own object.
        Assert.Equal(("Army", -40, "Default", 4), (own.SortingLayerName, own.SortingOrder, under.SortingLayerName, under.SortingOrder));

        // Overwrites the queue from outside to show that the component writes its value again on a
        // later frame, not just once.
        own.SharedMaterial.RenderQueue = 2000;
        host.StepFrames(1);
        Assert.Equal(3100, own.SharedMaterial.RenderQueue);
    }

    [Fact]
    public void ARaisedRenderQueueDrawsAboveItsLayerAndOrderButNotAboveAHigherOrder()
    {
        // Shares order 3 with "plain", so only the queue can decide between the two; "higher" wins
        // by its order whatever the queue.
        var raised = Renderer(new SceneObject("raised"), 3);
        raised.SharedMaterial = new Material(Shader.Default);
        raised.SceneObject.AddComponent<ChangeRenderQ>().renderQueue = 3100;
        Renderer(new SceneObject("plain"), 3);
        Renderer(new SceneObject("higher"), 4);
        host.StepFrames(1);
        Assert.Equal(["plain", "raised", "higher"], host.Draws.Select(d => d.ObjectName));

        raised.SharedMaterial.RenderQueue = 2000;
        // Switched off together with the change of queue, because while enabled the component
        // would set 3100 again on the next step.
        raised.SceneObject.GetComponent<ChangeRenderQ>()!.Enabled = false;
        host.StepFrames(1);
        Assert.Equal(["raised", "plain", "higher"], host.Draws.Select(d => d.ObjectName));
    }

    [Fact]
    public void TheFrameDrawsEnvironmentThenArmyThenEffectsAroundTheirUnit()
    {
        // An order of 500 is far above all others here, yet the ground must be drawn first, as the
        // layer counts before the order.
        var ground = Renderer(new SceneObject("ground"), 500);
        ground.SortingLayerName = "Environment";
        var (near, _, nearRoot) = Tree();
        var (far, _, farRoot) = Tree();
        near.SetBaseRenderLayer(SortingLayerName.Army);
        far.SetBaseRenderLayer(SortingLayerName.Army);
        // The near tree's orders become 40, 41 and 45, the far one's 20, 21 and 25, so the far
        // unit is drawn first although it was made second.
        near.SetBaseRenderOrder(40);
        far.SetBaseRenderOrder(20);
        // Both roots are called "unit" by Tree, and the draws are told apart by name only, so they
        // are renamed before the frame.
        nearRoot.Name = "near";
        farRoot.Name = "far";
        var spark = Renderer(new SceneObject("spark"), 0);
        spark.SortingLayerName = "FX";
        spark.SortingOrder = near.curSortingOrder + 10;
        host.StepFrames(1);

        Assert.Equal(["ground", "far", "near", "spark"], host.Draws.Select(d => d.ObjectName).Where(n => n is "ground" or "far" or "near" or "spark").Distinct());
        Assert.Equal(["Environment", "Army", "FX"], host.Draws.Select(d => d.LayerName).Distinct());
        Assert.Equal(50, host.Draws.Single(d => d.ObjectName == "spark").Order);
    }
}
