/*
 * Checks the numbers that float up over struck units, from glyph names and packed vertices to the
 * batches drawn on screen. Entries go into the shared mPopEntryManagerV2, which turns a frame's
 * entries into one mesh when the host steps; the tests then read the draws, the batch list and the
 * captured log. The constructor writes a small atlas and three profiles before resetting the
 * manager, so each test starts from those files and an empty manager. Time and its scale are
 * static too, and tests that stop time set the scale back to 1.
 */
using System.Numerics;
using System.Text;
using Client.Battle.Presentation;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Tests.Battle.Presentation;

public sealed class FloatingNumbersTests : IDisposable
{
    private readonly EngineFixture engine = new();
    private readonly LogCapture log = new();

    public FloatingNumbersTests()
    {
        // A 64x16 atlas of four 16x16 glyphs, and default profiles for plain hits and the critical word.
        var picture = new Texture2D(64, 16);
        File.WriteAllBytes(Path.Combine(engine.Folders.Streaming, "HUD2.png"), picture.EncodeToPng());
        // Cell i starts at x = 16 * i, so "-" is at 0 and "z" at 48. Digits other than 1 and 2
        // have no glyph, which the missing-glyph test relies on.
        var cells = string.Join(",", new[] { "-", "1", "2", "z" }.Select((n, i) => $"{{\"name\":\"{n}\",\"x\":{i * 16},\"y\":0,\"width\":16,\"height\":16}}"));
        File.WriteAllText(Path.Combine(engine.Folders.Streaming, "HUD2.sheet"), $"{{\"pixelsPerUnit\":16,\"sprites\":[{cells}]}}");
        Profile("beNormalAttacked", "multoPop_Meta_Info", "{}");
        Profile("baoji", "sinlePop_Meta_Info", "{}");
        // Only three key times where four are needed: this profile exists to be refused in
        // BadProfilesAndAmountsShowNothingWithOneLineEach.
        Profile("beSkillTreat", "multoPop_Meta_Info", "{\"timePoint\": [0, 1, 2]}");
        mPopEntryManagerV2.Reset();
    }

    public void Dispose()
    {
        // The manager outlives a test through its static Instance, so it is reset while the engine
        // it draws with still runs.
        mPopEntryManagerV2.Reset();
        log.Dispose();
        engine.Dispose();
    }

    private void Profile(string kind, string type, string data) => engine.Folders.WriteBuiltIn(
        "VertexFrame/" + kind + ".asset", Encoding.UTF8.GetBytes($"{{\"type\":\"Client.Battle.Presentation.{type}\",\"data\":{data}}}"));

    /// <summary>
    /// Compares vertices in order within 1e-4; the length check comes first so the loop cannot
    /// index past the expected array.
    /// </summary>
    private static void Near(Vector4[] expected, IEnumerable<Vector4> actual)
    {
        var got = actual.ToArray();
        Assert.Equal(expected.Length, got.Length);
        for (var i = 0; i < got.Length; i++)
        {
            Assert.True(Vector4.Distance(expected[i], got[i]) < 1e-4f, $"vertex {i}: expected {expected[i]}, got {got[i]}");
        }
    }

    /// <summary>
    /// Picks out the number batches by shader name; draws without a material are passed over.
    /// </summary>
    private List<DrawCommand> NumberDraws() => [.. engine.Host.Draws.Where(d => d.Material?.Shader.Name == VertexAnimation.ShaderName)];

    // One glyph of the default profile at the origin, facing right: every channel as the key poses give it.
    [Fact]
    public void OneGlyphPacksItsFourKeyPosesAndOpacitiesChannelByChannel()
    {
        var profile = new sinlePop_Meta_Info();
        List<Vector3> v = [], v1 = [];
        List<Vector4> v2 = [];
        List<Vector2> v3 = [];
        List<Color> cols = [];

        profile.Fill(Vector3.Zero, true, v, v1, v2, v3, cols);

        // Start pose: scale 0.3 of a 3-unit square; key 1 lifted by 6 at full size; keys 2 and 3 by 7 and 8.
        Near([new(-0.45f, -0.45f, 0, 0), new(-0.45f, 0.45f, 0, 0), new(0.45f, 0.45f, 0, 0), new(0.45f, -0.45f, 0, 0)], v.Select(x => new Vector4(x, 0)));
        Near([new(-1.5f, 4.5f, 1, 0), new(-1.5f, 7.5f, 1, 0), new(1.5f, 7.5f, 1, 0), new(1.5f, 4.5f, 1, 0)], v1.Select(x => new Vector4(x, 0)));
        // Key 3 has no list of its own. Its x is the fourth component of v2 (-1.5 or 1.5) and its
        // y the first of v3: 8 - 1.5 = 6.5 and 8 + 1.5 = 9.5.
        Near([new(-1.5f, 5.5f, 2, -1.5f), new(-1.5f, 8.5f, 2, -1.5f), new(1.5f, 8.5f, 2, 1.5f), new(1.5f, 5.5f, 2, 1.5f)], v2);
        Near([new(6.5f, 3, 0, 0), new(9.5f, 3, 0, 0), new(9.5f, 3, 0, 0), new(6.5f, 3, 0, 0)], v3.Select(x => new Vector4(x, 0, 0)));
        // The colour is no tint: its channels carry the opacities, the same at all four corners.
        Assert.All(cols, c => Assert.Equal(Color.FromBytes(255, 128, 0, 255), c));

        // Three glyphs 3 wide overlapping by 1 sit at -2, 0 and 2 times the scale; facing left mirrors the drift only.
        var number = new multoPop_Meta_Info { width_interval = 1f, x_offsetCurve = Engine.Animation.KeyframeCurve.Flat((0f, 0f), (1f, 2f)) };
        // Each step is 3 - 1 = 2 units, centred on the middle glyph: (0 - 1) * 2 = -2 for the
        // first of three. A lone glyph stays at 0.
        Assert.Equal([-2f, 0f, 2f], Enumerable.Range(0, 3).Select(i => number.LayoutOffset(i, 3)));
        Assert.Equal(0f, number.LayoutOffset(0, 1));
        // Averages the four corners at time 1, where the drift curve gives 2. Glyph 0 lands at -2
        // + 2 = 0, glyph 1 at 0 + 2 = 2, and facing left glyph 1 goes to 0 - 2 = -2.
        Vector3 Centre(bool right, int i) => number.GetVertexKeyFrameArray(Vector3.Zero, right, i, 3, 1f).Aggregate(Vector3.Zero, (a, b) => a + b) / 4f;
        Assert.Equal(new Vector3(0f, 6f, 0f), Centre(true, 0));
        Assert.Equal(new Vector3(2f, 6f, 0f), Centre(true, 1));
        Assert.Equal(new Vector3(-2f, 6f, 0f), Centre(false, 1));
        // Were the layout mirrored as well, a number facing left would read backwards.
        Assert.True(Centre(false, 0).X < Centre(false, 2).X);
    }

    /// <summary>
    /// The kind picks the sign and the digit prefix. A negative amount keeps its own minus after
    /// the kind's, so -30 gives "- - 3 0"; shanbi ignores the amount, and an undefined kind adds no
    /// names.
    /// </summary>
    [Theory]
    [InlineData(PopEntryType.beSkillTreat, 120, "+ __1 __2 __0")]
    [InlineData(PopEntryType.beNormalBaoJiAttacked, 57, "- _5 _7")]
    [InlineData(PopEntryType.didang, 2, "___2")]
    [InlineData(PopEntryType.beNormalAttacked, -30, "- - 3 0")]
    [InlineData(PopEntryType.shanbi, 99, "x")]
    [InlineData((PopEntryType)9, 5, "")]
    public void EachKindNamesItsGlyphs(PopEntryType kind, int value, string expected)
    {
        var names = new List<string>();
        PopGlyphs.Append(kind, value, names);
        Assert.Equal(expected, string.Join(" ", names));
    }

    // A frame's entries share one mesh of 4 vertices a glyph, played on the processor the way the shader plays it;
    // a glyph the atlas lacks is left out; the batch is shown at 3 s and gone after; no entries, no new batch.
    [Fact]
    public void OneFramesNumbersAreOneMeshThatRisesFadesAndGoesAfterThreeSeconds()
    {
        var numbers = mPopEntryManagerV2.Instance;
        for (var i = 0; i < 10; i++)
        {
            numbers.AddEntry(new Vector3(i * 10, 0, 0), true, PopEntryType.beNormalAttacked, 12);
        }

        // The null amount is accepted for this kind, which draws a word and no digits.
        numbers.AddEntry(Vector3.Zero, false, PopEntryType.baoji, null);
        numbers.AddEntry(Vector3.Zero, true, PopEntryType.beNormalAttacked, 3);
        engine.Host.StepFrames(1);

        var draw = Assert.Single(NumberDraws());
        Assert.Equal("FX", draw.LayerName);
        // Ten "-12" make 30 glyphs, the word makes 1, and "-3" keeps only its minus: 32 glyphs,
        // 128 vertices.
        Assert.Equal(4 * ((10 * 3) + 1 + 1), draw.Mesh!.VertexCount);
        Assert.Contains("no glyph \"3\"", string.Join("\n", log.Warnings), StringComparison.Ordinal);
        float born = Time.TimeSinceStart;

        // One second in, glyph 0 of "-12" (the leftmost of three 3-unit glyphs) stands in its key pose 1.
        engine.Host.StepFrames(30);
        var (at, alpha) = VertexAnimation.Evaluate(draw.Mesh, 0, VertexAnimation.Elapsed(draw.Material!));
        // The leftmost glyph is centred at -3 and vertex 0 is its lower left corner: x = -3 - 1.5,
        // y = 6 - 1.5.
        Assert.Equal(-4.5f, at.X, 2);
        Assert.Equal(4.5f, at.Y, 2);
        Assert.Equal(1f, alpha, 3);
        Assert.Single(NumberDraws());

        // Age is measured from the frame that built the batch, and the draw must still be there at
        // every age up to 3 s.
        while (Time.TimeSinceStart - born <= 3f)
        {
            Assert.Single(NumberDraws());
            engine.Host.StepFrames(1);
        }

        engine.Host.StepFrames(1);
        Assert.Empty(NumberDraws());
        // Expiry removes the batch only; all 10 + 2 entries stay until ClearEntries or Reset.
        Assert.Equal(12, numbers.Entries.Count);
        Assert.Equal(1, numbers.Tally(PopEntryType.baoji));
    }

    // Once the battle's room is fixed (32 numbers a frame at 100 units), a larger frame keeps its newest numbers, and
    // frames past the room for values, batches or mesh arrays (time stands, so none expire) close the oldest batches
    // instead of allocating.
    [Fact]
    public void FixedRoomDropsTheOldestNumbersAndBatchesWithoutAllocating()
    {
        var numbers = mPopEntryManagerV2.Instance;
        numbers.Reserve(100);
        Time.TimeScale = 0f;
        // Plays one battle frame: adds the entries, steps so they become a batch, then clears them
        // so the next frame's batch holds only its own.
        void Frame(int count)
        {
            for (var i = 0; i < count; i++)
            {
                numbers.AddEntry(new Vector3(i, 0, 0), true, PopEntryType.beNormalAttacked, 12);
            }

            engine.Host.StepFrames(1);
            numbers.ClearEntries();
        }

        Frame(40);
        var burst = numbers.mList[^1];
        Assert.Equal(32, burst.list!.Count);
        // Of 40 entries the first 8 are dropped, so the oldest one kept is number 8, at x = 8.
        Assert.Equal(8f, burst.list[0].pos.X);
        Assert.Equal(4 * 3 * 32, burst.drawcall!.BuiltMesh!.VertexCount);

        // Fills the room and reaches the steady state before measuring. Alternating 32 and 3
        // entries makes arrays of both sizes come round for reuse.
        for (var i = 0; i < 200; i++)
        {
            Frame(i % 2 == 0 ? 32 : 3);
        }

        // Runs before the baseline is read, so nothing it allocates is counted against the
        // measured frames.
        CastCacheWarmUp.RunIfCollected();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Frame(i % 2 == 0 ? 32 : 3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Time.TimeScale = 1f;
        var newest = numbers.mList[^1];
        Assert.True(newest.drawcall!.Renderer!.Enabled);
        // The last pass has i = 199, an odd number, so the newest batch holds 3 numbers of 3
        // glyphs.
        Assert.Equal(4 * 3 * 3, newest.drawcall.BuiltMesh!.VertexCount);
        // 401 frames were played with time standing still, so only the closing of old batches can
        // keep the list this short.
        Assert.InRange(numbers.mList.Count, 2, 92);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void BatchesWaitWhileTimeStandsAndGoWhenTheManagerIsDisabled()
    {
        var numbers = mPopEntryManagerV2.Instance;
        numbers.AddEntry(Vector3.Zero, true, PopEntryType.beNormalAttacked, 1);
        engine.Host.StepFrames(1);
        numbers.AddEntry(Vector3.Zero, true, PopEntryType.beNormalAttacked, 2);
        engine.Host.StepFrames(1);
        Assert.Equal(2, NumberDraws().Count);
        // A later batch draws over an earlier one.
        Assert.True(NumberDraws()[1].Order > NumberDraws()[0].Order);

        Time.TimeScale = 0f;
        // At 30 frames a second this is 5 s of frames, beyond the 3 s lifetime, yet no batch ages
        // while the scale is 0.
        engine.Host.StepFrames(150);
        Assert.Equal(2, NumberDraws().Count);
        Time.TimeScale = 1f;

        numbers.Enabled = false;
        engine.Host.StepFrames(1);
        Assert.Empty(NumberDraws());
        Assert.Empty(numbers.mList);
    }

    // A profile short of key times is refused once, a non-whole amount is refused, and neither shows anything.
    [Fact]
    public void BadProfilesAndAmountsShowNothingWithOneLineEach()
    {
        var numbers = mPopEntryManagerV2.Instance;
        numbers.AddEntry(Vector3.Zero, true, PopEntryType.beSkillTreat, 12);
        numbers.AddEntry(Vector3.Zero, true, PopEntryType.beSkillTreat, 5);
        // A boxed float stands for an amount that is not whole; it is refused on adding and never
        // becomes an entry.
        numbers.AddEntry(Vector3.Zero, true, PopEntryType.beNormalAttacked, (object)1.5f);
        engine.Host.StepFrames(1);

        Assert.Single(log.Errors, e => e.Contains("needs 4 key times", StringComparison.Ordinal));
        Assert.Single(log.Errors, e => e.Contains("needs a whole amount", StringComparison.Ordinal));
        // The two entries with the refused profile still form a batch, but one without vertices,
        // hence the quad error for 0.
        Assert.Contains(QuadMeshBuffers.QuadError + "0", log.Errors);
        Assert.Empty(NumberDraws());
        Assert.Equal(2, numbers.Entries.Count);
    }

    [Fact]
    public void DrawCallsIndexWholeQuadsAndRefuseTheRest()
    {
        // Each quad takes four vertices and six indices, as triangles 0-1-2 and 2-3-0; the second
        // quad repeats the pattern 4 higher.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], MeshDrawCallV2.GenerateCachedIndexBuffer(8, 12));
        var call = new SceneObject("call").AddComponent<BaseMeshDrawCall>();
        for (var i = 0; i < 4; i++)
        {
            call.verts.Add(new Vector3(i, 0, 0));
            call.uvs.Add(Vector2.Zero);
            call.cols.Add(Color.White);
        }

        call.UpdateGeometry();
        Assert.Equal(4, call.BuiltMesh!.VertexCount);
        // Six vertices are no multiple of four. The whole geometry is refused and the mesh
        // emptied, so the quad drawn before does not linger.
        call.verts.AddRange([Vector3.Zero, Vector3.One]);
        call.UpdateGeometry();

        Assert.Contains(QuadMeshBuffers.QuadError + "6", log.Errors);
        Assert.Equal(0, call.BuiltMesh.VertexCount);
    }
}
