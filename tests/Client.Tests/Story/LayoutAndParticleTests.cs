/*
 * Exercises the screen-dependent parts of the story UI on the UiFixture engine: the design height,
 * the row layout, the centring strip, the particle helpers that write scale, position and clip
 * values into a material, and the touch mask. Objects are mostly built inactive, given their
 * fields and then activated, because components act on their fields as soon as they wake. After a
 * stepped frame the tests read back transforms, material properties and keywords. Dispose clears
 * the script sample and the static mask, which would otherwise outlive a test.
 */
using System.Numerics;
using Client.Story;
using Client.Tests.ScriptHost;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Tests.Story;

/// <summary>The design-height rule, the row layout, the centring strip and what the UI particle helpers feed the shader.</summary>
public sealed class LayoutAndParticleTests : IDisposable
{
    private readonly UiFixture ui = new();

    /// <summary>
    /// The static state is dropped while the engine is still up, and the fixture goes last.
    /// </summary>
    public void Dispose()
    {
        ScriptSample.Drop();
        UI_TriggerMask.s_instance = null;
        ui.Dispose();
    }

    // Taller than 16:9 keeps the 1152 design width on screen (halves round to even); 16:9 and wider keep 648.
    [Theory]
    [InlineData(1920, 1080, 648)]
    [InlineData(1280, 720, 648)]
    [InlineData(2400, 1080, 648)]
    [InlineData(2048, 1536, 864)]
    [InlineData(960, 720, 864)]
    [InlineData(1280, 1024, 922)]
    [InlineData(1152, 2048, 2048)]
    [InlineData(2304, 1297, 648)] // just taller: 648.5 rounds to even
    [InlineData(1000, 563, 649)] // 648.576
    [InlineData(0, 720, 648)]
    public void DesignHeightPerAspect(int width, int height, int expected)
    {
        // Example: 1280 × 1024 gives 1152 × 1024 / 1280 = 921.6, so 922. A width of 0 cannot be
        // divided by and falls back to 648; it is checked on the function alone, since no screen
        // is set up for it.
        Assert.Equal(expected, AdaptiveUI.DesignHeightFor(width, height));
        if (width <= 0)
        {
            return;
        }

        Engine.Core.Screen.SetSize(width, height);
        var root = new SceneObject("UI").AddComponent<UiRoot>();
        var holder = new SceneObject("Adaptive");
        // Inactive while the component is added, so that uiRoot is set before it wakes. Added to
        // an active object without a root, it logs an error at once, as the next test shows.
        holder.SetActive(false);
        holder.AddComponent<AdaptiveUI>().uiRoot = root;
        holder.SetActive(true);
        Assert.Equal(expected, root.manualHeight);

        // The root scales so that its design height fills the camera's 10 units.
        Assert.Equal(10f / expected, root.Transform.LocalScale.Y, 5);
    }

    [Fact]
    public void AdaptiveWithoutRootLogsAndFollowsAResize()
    {
        new SceneObject("Lonely").AddComponent<AdaptiveUI>();
        Assert.Contains("Lonelythis >!!", ui.Log.Errors);

        Engine.Core.Screen.SetSize(1280, 720);
        var root = new SceneObject("UI").AddComponent<UiRoot>();
        var holder = new SceneObject("Adaptive");
        holder.SetActive(false);
        holder.AddComponent<AdaptiveUI>().uiRoot = root;
        holder.SetActive(true);
        // The component first runs a frame at 16:9, so the 864 below (1152 × 768 / 1024) can only
        // come from noticing the resize.
        ui.Host.StepFrames(1);
        Engine.Core.Screen.SetSize(1024, 768);
        ui.Host.StepFrames(1);
        Assert.Equal(864, root.manualHeight);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void RowLayoutSkipsInactiveChildrenAndMeasuresOnlyWhatIsUnset(bool setInTemplate, bool fixedFirst)
    {
        var row = new SceneObject("Row");
        row.SetActive(false);
        // The second position is 2 above the first, which gives the measured step (0, 2, 0). The
        // third is far off, so a child left unplaced would show.
        var positions = new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 2f, 0f), new Vector3(9f, 9f, 0f) };
        var children = positions.Select((p, i) =>
        {
            var c = new SceneObject("c" + i);
            c.Transform.SetParent(row.Transform, false);
            c.Transform.LocalPosition = p;
            return c;
        }).ToArray();
        // The inactive child keeps its position and takes no slot, so the third child lands one
        // step from the first. Its position still serves to measure the step when none is set.
        children[1].SetActive(false);
        var sort = row.AddComponent<ActivateSort>();
        if (setInTemplate)
        {
            sort.invalter = 5f;
            // Only the direction counts, not its length: (3, 0, 0) with a spacing of 5 is expected
            // to give a step of (5, 0, 0).
            sort.direction = new Vector3(3f, 0f, 0f);
        }

        sort.isFixPos = fixedFirst;
        sort.firstPos = new Vector3(-4f, 0f, 0f);
        row.SetActive(true);
        sort.RefreshSort();
        // Without a fixed position the first child stays where it is and the row starts from
        // there.
        var first = fixedFirst ? new Vector3(-4f, 0f, 0f) : positions[0];
        var step = setInTemplate ? new Vector3(5f, 0f, 0f) : new Vector3(0f, 2f, 0f);
        Assert.Equal(first, children[0].Transform.LocalPosition);
        Assert.Equal(positions[1], children[1].Transform.LocalPosition);
        Assert.Equal(first + step, children[2].Transform.LocalPosition);
    }

    // With offset 3 and ten children the strip centres only "4" to "7"; the script's answer picks the target.
    [Theory]
    [InlineData("1", 0, "4")]
    [InlineData("9", 0, "7")]
    [InlineData("5", 0, "5")]
    [InlineData("", 9, "7")] // a = 1 (none centred yet), b = 9: clamp(12, 1, 10) = "10" → kept at "7"
    [InlineData("", 3, "")] // |3 − 1| is within the offset: no move
    public void CentringStripKeepsOffsetFromBothEnds(string centreOn, int scriptAnswer, string expected)
    {
        // Loads the sample script whose field Switch reads its target from, so it must come before
        // the answer is set.
        ScriptSample.Load();
        var strip = new SceneObject("Strip");
        // Names count from 1 and child i sits at x = i × 100. The strip works out a child's place
        // from its name.
        for (var i = 1; i <= 10; i++)
        {
            var c = new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            c.Transform.SetParent(strip.Transform, false);
            c.Transform.LocalPosition = new Vector3(i * 100f, 0f, 0f);
        }

        var centre = strip.AddComponent<UICenterOnSwitch>();
        Assert.Equal((3, 8f), (centre.offset, centre.springStrength));
        if (centreOn.Length > 0)
        {
            centre.CenterOn(strip.Transform.Find(centreOn)!, Vector3.Zero);
        }
        else
        {
            ScriptRuntimeManager(scriptAnswer);
            centre.Switch(toNext: false);
        }

        Assert.Equal(expected, centre.centeredObject?.Name ?? "");
        // The strip glides to its target over several frames, and 60 give it time to settle.
        ui.Host.StepFrames(60);
        if (expected.Length > 0)
        {
            // Centring moves the strip and not the child: for "4", at 400, the strip ends at -400.
            Assert.Equal(-int.Parse(expected, System.Globalization.CultureInfo.InvariantCulture) * 100f, strip.Transform.LocalPosition.X, 1);
        }
    }

    [Fact]
    public void StripChildNotNamedByANumberLogsAndStaysPut()
    {
        var strip = new SceneObject("Strip");
        new SceneObject("first").Transform.SetParent(strip.Transform, false);
        var centre = strip.AddComponent<UICenterOnSwitch>();
        centre.CenterOn(strip.Transform.GetChild(0), Vector3.Zero);
        ui.Host.StepFrames(2);
        Assert.Null(centre.centeredObject);
        // The name has to parse as a number to give a place in the strip. Otherwise nothing
        // becomes centred, and a single error quotes the name.
        Assert.Single(ui.Log.Errors, e => e.Contains("\"first\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the system on an object that is still inactive. The caller adds its helper, sets the
    /// fields and then activates it, so the helper wakes with everything in place.
    /// </summary>
    private static ParticleSystem Particles(string name, ParticleRenderMode mode, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }

        var ps = obj.AddComponent<ParticleSystem>();
        ps.RenderMode = mode;
        ps.Sprite = Sprite.Create(new Texture2D(2, 2));
        return ps;
    }

    [Theory]
    [InlineData(ParticleRenderMode.Mesh, "SCALE_ON_MESH", false)]
    [InlineData(ParticleRenderMode.Billboard, "SCALE_ON_Bill", true)]
    [InlineData(ParticleRenderMode.Stretch, "SCALE_ON_Bill", true)]
    public void ScaleHelperFeedsScaleFromTheDesignHeightAndPositionOnlyForBillboards(ParticleRenderMode mode, string keyword, bool position)
    {
        var root = new SceneObject("UI").AddComponent<UiRoot>();
        root.manualHeight = 864;
        var ps = Particles("Spark", mode, root.SceneObject);
        ps.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        var scale = ps.SceneObject.AddComponent<UI_ParticleScaleV2>();
        ps.SceneObject.SetActive(true);
        ui.Host.StepFrames(1);
        var m = ps.Material;
        Assert.True(m.IsKeywordEnabled(keyword));
        // The scale is the 648 base height over the root's design height: 648 / 864 = 0.75.
        Assert.Equal(new Vector4(0.75f, 0.75f, 0.75f, 0f), m.GetVector("_Scale"));
        Assert.Equal(position, m.HasProperty("_Position"));
        if (position)
        {
            // In the camera's space: 100 design pixels at 10/864 units each, from a camera 10 units back.
            Assert.Equal(new Vector4(100f * 10f / 864f, 0f, 10f, 0f), m.GetVector("_Position"));
        }

        // Switching the helper off and on must toggle the keyword on the same material, so m is
        // fetched once and kept.
        scale.Enabled = false;
        Assert.False(m.IsKeywordEnabled(keyword));
        scale.Enabled = true;
        Assert.True(m.IsKeywordEnabled(keyword));
    }

    [Fact]
    public void RuntimeScaleResetsItsValueAndWithoutACameraFeedsNothing()
    {
        ui.Camera.SceneObject.GetComponent<UiCamera>()!.Enabled = false;
        var ps = Particles("Spark", ParticleRenderMode.Billboard);
        var scale = ps.SceneObject.AddComponent<ParticleSystemScaleRumtime_V2>();
        // Set before activation to show that waking overwrites it with one.
        scale.testValue = new Vector3(3f);
        ps.SceneObject.SetActive(true);
        Assert.Equal(Vector3.One, scale.testValue);
        ui.Host.StepFrames(1);
        // The keyword depends only on the render mode and is set even here; the scale value needs
        // a camera.
        Assert.False(ps.Material.HasProperty("_Scale"));
        Assert.True(ps.Material.IsKeywordEnabled("SCALE_ON_Bill"));
    }

    [Theory]
    [InlineData(ParticleRenderMode.Mesh, true)]
    [InlineData(ParticleRenderMode.Billboard, true)]
    [InlineData(ParticleRenderMode.Billboard, false)] // no camera for the layer: the frame is not clipped
    public void ClipFeedsTheParentRectangleAndDrawsAboveTheCover(ParticleRenderMode mode, bool withCamera)
    {
        // Set before the clip wakes, so it never sees a camera in the third case. The keyword is
        // still on then, and the range reads as zero.
        ui.Camera.SceneObject.GetComponent<UiCamera>()!.Enabled = withCamera;
        var frame = new SceneObject("Frame");
        frame.Transform.Position = new Vector3(2f, 1f, 0f);
        frame.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var parent = frame.AddComponent<Panel>();
        parent.Size = new Vector2(4f, 2f);
        var cover = new SceneObject("Cover").AddComponent<UiSprite>();
        cover.depth = 7;
        var ps = Particles("Spark", mode);
        ps.Transform.Position = new Vector3(1f, 1f, 0f);
        var clip = ps.SceneObject.AddComponent<UIParticleClip>();
        clip.parent = parent;
        clip.cover = cover;
        ps.SceneObject.SetActive(true);
        ui.Host.StepFrames(1);
        var m = ps.Material;
        Assert.True(m.IsKeywordEnabled("CLIP_ON"));
        // One above the cover in render queue and in sorting order, within the same layer, so the
        // particles draw just over it.
        Assert.Equal(cover.RenderQueue + 1, m.RenderQueue);
        Assert.Equal((cover.SortingLayerIndex, cover.EffectiveOrder + 1), (ps.SortingLayerIndex, ps.SortingOrder));

        // Half size (4, 2) × 0.5 × 2; centre relative to the effect (mesh) or in camera space (billboards).
        var centre = mode == ParticleRenderMode.Mesh ? new Vector2(1f, 0f) : new Vector2(2f, 1f);
        // The vector maps a point p to p × zw + xy, which is -1 to 1 inside the frame. For a mesh
        // the centre is (2 - 1, 1 - 1) = (1, 0), giving (-0.25, 0, 0.25, 0.5); for billboards it
        // is (2, 1), giving (-0.5, -0.5, 0.25, 0.5).
        var expected = new Vector4(-centre.X / 4f, -centre.Y / 2f, 0.25f, 0.5f);
        Assert.Equal(withCamera ? expected : default, m.GetVector("_ClipRange0"));
        clip.Enabled = false;
        Assert.False(m.IsKeywordEnabled("CLIP_ON"));
    }

    [Fact]
    public void MaskCancelBeforeAnyMaskCreatesNothing()
    {
        // Cancelling with no mask must neither fail nor create one just to hide it.
        UI_TriggerMask.Cannel();
        Assert.Null(UI_TriggerMask.s_instance);
        Assert.Empty(SceneObject.FindObjectsOfTypeAll(typeof(UI_TriggerMask)));

        var existing = new SceneObject("Mask").AddComponent<UI_TriggerMask>();
        existing.SceneObject.SetActive(false);
        // Uses the mask already in the scene although its object is inactive, and does not make a
        // second one.
        UI_TriggerMask.Mask();
        Assert.Same(existing, UI_TriggerMask.s_instance);
        Assert.True(existing.SceneObject.ActiveSelf);
        UI_TriggerMask.Cannel();
        Assert.False(existing.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Writes the answer into the centerTarget field of the script's HotTool, where Switch finds
    /// it. The class is named in full because this method has the same name and would hide it.
    /// </summary>
    private static void ScriptRuntimeManager(int answer) =>
        Client.Foundation.ScriptRuntimeManager.Invoke("HotTool", [new("centerTarget", Client.Foundation.InvokeType.Field, [answer])]);
}
