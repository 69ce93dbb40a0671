/*
 * Builds small scenes in a headless host, steps frames and reads back the recorded draw list to
 * check what is drawn, in which order and with which values. Most tests create renderers with Add,
 * step at least one frame, since scene changes reach the list only then, and compare the names
 * from Drawn. Others look into single commands for position, tint and sub-mesh, check material
 * sharing on the renderers alone, or capture a picture.
 */
using System.Numerics;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderedSceneTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Eight pixels at eight per unit make a one-unit square, the size that the bounds check builds
    /// on.
    /// </summary>
    private readonly Sprite sprite = Sprite.Create(new Texture2D(8, 8) { Name = "tex" }, 8f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The order of calls matters: renderers with equal layer and order are drawn in the order they
    /// were enabled, which here is the order of creation.
    /// </summary>
    private SpriteRenderer Add(string name, string layer = SortingLayers.Default, int order = 0)
    {
        SpriteRenderer r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Joins the object names in drawing order. The list belongs to the last recorded frame, so a
    /// frame must be stepped after a change before this shows it.
    /// </summary>
    private string Drawn()
    {
        var names = new List<string>();
        foreach (DrawCommand d in host.Draws)
        {
            names.Add(d.ObjectName);
        }

        return string.Join(",", names);
    }

    // Objects are created in the order given as "name:layer:order"; the expected string is the drawing order.
    [Theory]
    [InlineData("a:FX:0,b:Army:0,c:Environment:0,d:Default:0", "d,c,b,a")]
    [InlineData("a:Army:10,b:Army:-10,c:Army:0", "b,c,a")]
    [InlineData("a:Army:1,b:Army:1,c:Army:1", "a,b,c")]
    [InlineData("a:Default:100,b:Environment:-100", "a,b")]
    [InlineData("a:FX:-5,b:Default:5,c:FX:-5,d:Army:0,e:Nowhere:7", "b,e,d,a,c")]
    public void DrawsComeOutByLayerThenOrderThenCreation(string objects, string expected)
    {
        // The layer outranks the order, so Default at 100 still comes before Environment at -100.
        // The unknown layer "Nowhere" sorts together with Default: e at 7 follows b at 5 and
        // precedes d in Army.
        foreach (string item in objects.Split(','))
        {
            string[] p = item.Split(':');
            Add(p[0], p[1], int.Parse(p[2]));
        }

        host.StepFrames(1);

        Assert.Equal(expected, Drawn());
    }

    [Fact]
    public void ChangingOrderOrDisablingTakesEffectNextFrame()
    {
        SpriteRenderer a = Add("a", SortingLayers.Army, 0);
        SpriteRenderer b = Add("b", SortingLayers.Army, 0);
        SpriteRenderer c = Add("c", SortingLayers.Army, 0);
        host.StepFrames(1);

        // With b disabled, c at order 0 is drawn before a, which has moved to 5.
        a.SortingOrder = 5;
        b.Enabled = false;
        host.StepFrames(1);
        Assert.Equal("c,a", Drawn());

        b.Enabled = true;
        // Here the whole object is switched off rather than the renderer; either way the draw
        // disappears.
        c.SceneObject.SetActive(false);
        host.StepFrames(1);
        Assert.Equal("b,a", Drawn());

        // This leaves b as the only active renderer, and its sprite is destroyed too, so it has
        // nothing to draw. The empty list covers both cases.
        EngineObject.Destroy(a.SceneObject);
        EngineObject.Destroy(sprite);
        host.StepFrames(1);
        host.StepFrames(1);
        Assert.Equal("", Drawn());
    }

    // Equal keys draw in the order the renderers were last enabled, however the gaps from disabling fall.
    [Theory]
    [InlineData("-b", "a,c,d")]
    [InlineData("-b +b", "a,c,d,b")]
    [InlineData("-d -c +d", "a,b,d")]
    [InlineData("-a -b -c -d +c +a", "c,a")]
    [InlineData("-b | +b -c | +c", "a,d,b,c")]
    public void ReEnabledRenderersDrawAfterTheOthers(string steps, string expected)
    {
        var renderers = new Dictionary<string, SpriteRenderer>();
        foreach (string name in new[] { "a", "b", "c", "d" })
        {
            renderers[name] = Add(name, SortingLayers.Army, 0);
        }

        host.StepFrames(1);
        foreach (string step in steps.Split(' '))
        {
            // Steps run within one frame unless a bar parts them. In "-b | +b -c | +c" b leaves,
            // then rejoins behind a, c and d, and c rejoins behind b after another frame, giving
            // a,d,b,c.
            if (step == "|")
            {
                host.StepFrames(1);
                continue;
            }

            // The first character is the action, plus for on and otherwise off; the rest is the
            // renderer's name.
            renderers[step[1..]].SceneObject.SetActive(step[0] == '+');
        }

        host.StepFrames(1);
        Assert.Equal(expected, Drawn());
    }

    [Fact]
    public void RecordsWorldPositionTintFlipAndLayer()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        SpriteRenderer r = Add("child", SortingLayers.Fx, 3);
        // Passing false keeps the local values instead of the world ones, so the child takes on
        // its parent's move and scale.
        r.Transform.SetParent(parent.Transform, false);
        r.Transform.LocalPosition = new Vector3(1, 1, 0);
        r.Color = new Color(1, 0, 0, 0.5f);
        r.FlipX = true;

        host.StepFrames(1);

        DrawCommand d = Assert.Single(host.Draws.AsSpan().ToArray());
        Assert.Equal(DrawKind.Sprite, d.Kind);
        Assert.Equal("tex", d.What);
        // Parent position plus scaled local position: 10 + 2 × 1 = 12 and 0 + 2 × 1 = 2. The
        // one-unit sprite doubles likewise, giving bounds of size 2 around the same point.
        Assert.Equal(new Vector3(12, 2, 0), d.Position);
        Assert.Equal("FX", d.LayerName);
        Assert.Equal(3, d.Order);
        Assert.Equal(new Color(1, 0, 0, 0.5f), d.Tint);
        Assert.True(d.FlipX);
        Assert.Equal(new Vector3(12, 2, 0), r.Bounds.Center);
        Assert.Equal(new Vector3(2, 2, 0), r.Bounds.Size);
    }

    [Fact]
    public void CameraCullingMaskHidesLayers()
    {
        // The mask has only bit 8 set, so just objects on layer 8 are drawn; "hidden" stays on the
        // layer it was created with.
        new SceneObject("cam").AddComponent<Camera>().CullingMask = 1 << 8;
        Add("hidden");
        Add("seen").SceneObject.Layer = 8;

        host.StepFrames(1);

        Assert.Equal("seen", Drawn());
    }

    [Fact]
    public void MeshDrawsOneCommandPerSubMeshWithItsMaterial()
    {
        var obj = new SceneObject("mesh");
        var mesh = new Mesh { Name = "quad", Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)] };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        var green = new Material(Shader.Default) { Color = Color.Green };
        // Materials pair with sub-meshes by index: red goes to 0 and green to 1.
        r.SharedMaterials = [new Material(Shader.Default) { Color = Color.Red }, green];

        host.StepFrames(1);
        Assert.Equal([(0, Color.Red), (1, Color.Green)], Pairs());

        // With one material for two sub-meshes, only sub-mesh 0 is drawn; the second has no
        // partner and yields no command.
        r.SharedMaterials = [green];
        host.StepFrames(1);
        Assert.Equal([(0, Color.Green)], Pairs());

        List<(int, Color)> Pairs()
        {
            var list = new List<(int, Color)>();
            foreach (DrawCommand d in host.Draws)
            {
                list.Add((d.SubMesh, d.Tint));
            }

            return list;
        }
    }

    [Fact]
    public void MaterialInstanceLeavesTheSharedOneAlone()
    {
        var shared = new Material(Shader.Default);
        SpriteRenderer a = Add("a");
        SpriteRenderer b = Add("b");
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer its own instance, so the blue reaches neither the
        // shared material nor b. From then on SharedMaterial returns that instance as well, and
        // further reads of Material return the same one.
        a.Material.Color = Color.Blue;

        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);
    }

    [Fact]
    public void ClonedRendererDrawsOnItsOwn()
    {
        SpriteRenderer original = Add("unit", SortingLayers.Army, 1);
        SceneObject clone = EngineObject.Instantiate(original.SceneObject);
        // Moved away from the original, so the last check can tell whose command is left.
        clone.Transform.Position = new Vector3(5, 0, 0);
        host.StepFrames(1);

        // The clone takes over layer and order, and the tie falls to the later enabled one. Had it
        // kept the default layer, it would come first.
        Assert.Equal("unit,unit(Clone)", Drawn());
        EngineObject.Destroy(original.SceneObject);
        host.StepFrames(2);
        Assert.Equal("unit(Clone)", Drawn());
        Assert.Equal(new Vector3(5, 0, 0), host.Draws[0].Position);
    }

    [Fact]
    public void HeadlessScreenshotShowsTheDrawnSprites()
    {
        new SceneObject("cam").AddComponent<Camera>().BackgroundColor = Color.Black;
        var white = new Texture2D(4, 4);
        white.Fill(Color.White);
        SpriteRenderer r = Add("white");
        r.Sprite = Sprite.Create(white, 4f);
        r.Color = Color.Red;
        Screen.SetSize(64, 48);

        // The request must come before the frame that is to be captured; the picture is fetched
        // afterwards.
        host.Renderer.RequestCapture();
        host.StepFrames(1);
        Texture2D? shot = host.Renderer.TakeCapture();

        Assert.NotNull(shot);
        Assert.Equal((64, 48), (shot.Width, shot.Height));
        // The one-unit sprite sits at the world origin, the middle of the 64 × 48 picture, and
        // white times the red tint gives red. Pixel (2, 2) lies outside it and shows the camera's
        // background.
        Assert.Equal(Color.Red, shot.GetPixel(32, 24));
        Assert.Equal(Color.Black, shot.GetPixel(2, 2));
        // A capture is handed over once; a second call without a new request gives null.
        Assert.Null(host.Renderer.TakeCapture());
    }
}
