/*
 * Tests the JSON object files that store templates and scenes. The usual path is to build objects
 * in code, turn them into bytes with ObjectFileWriter, put those into the fixture's folder, call
 * Use so that the new file is found, then load through Resources and compare. Other tests write
 * the JSON by hand to reach faults that the writer would not produce. Faults inside a component
 * are logged and skipped, whereas a malformed file as a whole loads as null. Most checks read the
 * shared captured log too, so an unexpected warning or error fails the test.
 */
using System.Numerics;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Resources;
using R = Engine.Resources.Resources;

namespace Engine.Tests.Resources;

public sealed class ObjectFileTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly ResourceFixture fixture = new();

    public void Dispose()
    {
        // The fixture goes first: it resets Resources and deletes its folder while the host is
        // still running.
        fixture.Dispose();
        host.Dispose();
    }

    [Fact]
    public void TemplateRoundTripsThroughFileAndInstantiate()
    {
        // BuildShip loads its pictures and the Other template through the provider that the
        // fixture's constructor installed. PathOf then gives the writer the resource path of such
        // an asset, so the file refers to it instead of containing it.
        var written = ObjectFileWriter.Write([BuildShip()], R.PathOf);
        fixture.Write("Templates/Ship.template", written);
        // The Ship file was written after the constructor's own call to Use, so a new index is
        // needed to find it.
        fixture.Use();

        var template = R.Load<SceneObject>("Templates/Ship")!;
        var clone = EngineObject.Instantiate(template);

        // The template stays off-scene and asleep; the clone lives in the scene and woke with its stored values.
        Assert.Null(template.Scene);
        // The value -1 shows that Awake has not run on the template's probe, whereas the clone's
        // probe below saw the stored 7. Fields therefore have to be filled before Awake is called.
        Assert.Equal(-1, template.GetComponent<StoredProbe>()!.CountSeenInAwake);
        Assert.Equal("Ship(Clone)", clone.Name);
        Assert.Same(SceneManager.ActiveScene, clone.Scene);
        var a = clone.GetComponent<StoredProbe>()!;
        Assert.Equal(7, a.CountSeenInAwake);
        Assert.Equal(7, a.count);
        // This is 2^53 + 1, which a double cannot hold; reading the number through a double would
        // give 9007199254740992.
        Assert.Equal(9007199254740993L, a.big);
        // Lies above long.MaxValue, so it fails if the number is read as a signed 64-bit value.
        Assert.Equal(ulong.MaxValue, a.huge);
        Assert.Equal(0.1f, a.ratio);
        Assert.Equal(Math.PI, a.precise);
        Assert.Equal((byte)200, a.small);
        Assert.Equal('é', a.letter);
        Assert.Equal("line\n\"two\"", a.label);
        Assert.Null(a.nothing);
        Assert.True(a.flag);
        Assert.Equal(Mood.Angry, a.mood);
        Assert.Equal(new Vector2(-1, 0.5f), a.flat);
        Assert.Equal(new Vector3(1, 2, 3), a.offset);
        Assert.Equal(new Quaternion(0, 0, 0.70710677f, 0.70710677f), a.turn);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), a.tint);
        Assert.Equal([3, -4], a.numbers);
        Assert.Equal(["x", "y"], a.tags);
        // BuildShip set this to 5, so the 0 shows that the field was left out of the file. The
        // secret on the next line, reached only through methods, is stored all the same.
        Assert.Equal(0, a.transient);
        Assert.Equal(42, a.GetSecret());
        // Assets are compared by identity: the file has to lead back to the very objects that
        // Resources hands out for the path, not to copies.
        Assert.Same(R.Load<Texture2D>("Images/Good"), a.picture);
        Assert.Same(R.Load<Sprite>("Images/Good"), a.icon);
        Assert.Same(R.Load<SceneObject>("Templates/Other"), a.prefab);

        var record = Assert.Single(a.records);
        Assert.Equal(("outer", Mood.Calm, "1"), (record.name, record.kind, record.value));
        Assert.Equal(new Vector4(1, 2, 3, 4), record.vectorValue);
        Assert.Same(a.picture, record.picture);
        Assert.Equal(["Element 0", "Element 1"], record.list.Select(r => r.name));

        // References inside the hierarchy point into the clone.
        var turret = clone.Transform.GetChild(0).SceneObject;
        var b = turret.GetComponent<StoredProbe>()!;
        // The two probes point at each other, so neither can be complete before the other exists.
        // Both references must also move from the template's objects to the clone's.
        Assert.Same(b, a.partner);
        Assert.Same(a, b.partner);
        Assert.Same(turret.Transform, a.anchor);
        Assert.False(turret.ActiveSelf);
        Assert.Equal(5, turret.Layer);
        Assert.Equal(new Vector3(1, 2, 3), turret.Transform.LocalPosition);
        Assert.Equal(45f, turret.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), turret.Transform.LocalScale);
        Assert.False(b.Enabled);

        // Writing the loaded template again gives the same file.
        Assert.Equal(Encoding.UTF8.GetString(written), Encoding.UTF8.GetString(ObjectFileWriter.Write([template], R.PathOf)));
        Assert.DoesNotContain(Log.Captured, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void UnknownTypesMembersAndBadValuesAreLoggedAndSkipped()
    {
        // Holds four separate faults: a component type that does not exist, a word where count
        // needs a number, a field the probe lacks, and a reference to id 99, which no object
        // carries. The valid label sits among them to show that reading goes on.
        fixture.Write("Templates/Odd.template", """
            {
              "format": "engine-objects", "version": 1,
              "roots": [{
                "name": "Odd",
                "components": [
                  { "type": "No.Such.Component" },
                  { "type": "Engine.Tests.Resources.StoredProbe",
                    "fields": { "count": "seven", "label": "kept", "retired": 1, "partner": { "ref": 99 } } }
                ]
              }]
            }
            """);
        fixture.Use();

        var odd = R.Load<SceneObject>("Templates/Odd")!;

        var probe = odd.GetComponent<StoredProbe>()!;
        Assert.Equal("kept", probe.label);
        // A value that cannot be read leaves the field at its default.
        Assert.Equal(0, probe.count);
        var logged = Log.Captured.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToArray();
        // One entry per fault, so a fault reported twice fails here, as does one passed over in
        // silence.
        Assert.Equal(4, logged.Length);
        Assert.Contains(logged, m => m.Contains("No.Such.Component", StringComparison.Ordinal));
        Assert.Contains(logged, m => m.Contains("count", StringComparison.Ordinal));
        Assert.Contains(logged, m => m.Contains("retired", StringComparison.Ordinal));
        Assert.Contains(logged, m => m.Contains("partner", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers engine components, whose state is reached through properties such as Sprite and
    /// Volume rather than the plain fields of StoredProbe.
    /// </summary>
    [Fact]
    public void EngineComponentsRoundTripWithoutSideEffects()
    {
        var root = SceneObject.CreateTemplate("Speaker");
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = R.Load<Sprite>("Images/Good");
        renderer.Color = new Color(1, 0, 0, 0.5f);
        renderer.SortingLayerName = SortingLayers.Army;
        renderer.SortingOrder = 3;
        renderer.FlipX = true;
        var source = root.AddComponent<AudioSource>();
        source.Clip = R.Load<AudioClip>("Sounds/Good");
        source.Volume = 0.25f;
        source.Loop = true;
        fixture.Write("Templates/Speaker.template", ObjectFileWriter.Write([root], R.PathOf));
        fixture.Use();

        var clone = EngineObject.Instantiate(R.Load<SceneObject>("Templates/Speaker")!);

        var r = clone.GetComponent<SpriteRenderer>()!;
        var s = clone.GetComponent<AudioSource>()!;
        Assert.Same(R.Load<Sprite>("Images/Good"), r.Sprite);
        Assert.Equal((new Color(1, 0, 0, 0.5f), SortingLayers.Army, 3, true), (r.Color, r.SortingLayerName, r.SortingOrder, r.FlipX));
        Assert.Same(R.Load<AudioClip>("Sounds/Good"), s.Clip);
        Assert.Equal((0.25f, true), (s.Volume, s.Loop));
        // Looks at the renderer that was written, not at the clone: setting it up and writing it
        // must not have given it a material.
        Assert.Null(renderer.SharedMaterial);
        Assert.DoesNotContain(Log.Captured, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// In order: no JSON, no format mark, one id used twice, no roots, a component that is not an
    /// object, and children that are not an array. Each makes the whole file unusable, unlike an
    /// unknown type or field, which costs only that part.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"roots": []}""")]
    [InlineData("""{"format": "engine-objects", "roots": [{"name": "a", "id": 1}, {"name": "b", "id": 1}]}""")]
    [InlineData("""{"format": "engine-objects", "roots": []}""")]
    [InlineData("""{"format": "engine-objects", "roots": [{"name": "a", "components": [1]}]}""")]
    [InlineData("""{"format": "engine-objects", "roots": [{"name": "a", "children": "x"}]}""")]
    public void DamagedTemplateGivesNullAndOneError(string json)
    {
        fixture.Write("Templates/Broken.template", json);
        fixture.Use();

        Assert.Null(R.Load<SceneObject>("Templates/Broken"));

        ResourcesTests.AssertOneError("Templates/Broken");
    }

    [Fact]
    public void SceneFileFillsTheSceneOfItsName()
    {
        // Board refers to id 2, which appears only later in the file and under another root, so
        // references can be resolved only once the objects of both roots exist.
        fixture.Write("Scenes/Arena.scene", """
            {
              "format": "engine-objects", "version": 1,
              "roots": [
                { "id": 1, "name": "Board", "components": [{ "type": "Engine.Tests.Resources.StoredProbe", "fields": { "count": 3, "partner": { "ref": 2 } } }] },
                { "name": "Judge", "active": false, "components": [{ "id": 2, "type": "Engine.Tests.Resources.StoredProbe" }] }
              ]
            }
            """);
        fixture.Use();
        // Belongs to the scene that is active before the load; the list of roots below shows that
        // it does not carry over into Arena.
        _ = new SceneObject("left over");

        SceneManager.LoadScene("Arena");
        // The checks follow one frame step, so they ask only that the scene change is complete by
        // then.
        host.StepFrames(1);

        Assert.Equal("Arena", SceneManager.ActiveScene.Name);
        Assert.Equal(["Board", "Judge"], SceneManager.ActiveScene.GetRootObjects().Select(o => o.Name));
        var board = SceneObject.Find("Board")!.GetComponent<StoredProbe>()!;
        Assert.Equal(3, board.CountSeenInAwake);
        Assert.Same(SceneManager.ActiveScene.GetRoot(1).GetComponent<StoredProbe>(), board.partner);
        // Judge is inactive, so its probe has not woken, yet Board's reference to it is still
        // filled in.
        Assert.Equal(-1, board.partner!.CountSeenInAwake);

        // There is no scene file of this name. That is allowed: the result is an empty scene, with
        // no warning or error in the log.
        SceneManager.LoadScene("Elsewhere");
        host.StepFrames(1);
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        Assert.DoesNotContain(Log.Captured, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void RegisteredRecordHandlerReadsAndWritesItsComponentsFields()
    {
        // The key is the runtime's full type name, which for a nested class joins the outer and
        // inner names with a plus sign. The registry is static, hence the finally block: a handler
        // left behind would still be there for later tests.
        ComponentRecordHandlers.Register(typeof(RecordCarrier).FullName!, new RawRecordHandler());
        try
        {
            var root = SceneObject.CreateTemplate("Carrier");
            root.AddComponent<RecordCarrier>().Raw = """{"dllBehaviourTypeName":"Hot.Thing","fieldDatas":[{"name":"hp"}]}""";
            fixture.Write("Templates/Carrier.template", ObjectFileWriter.Write([root], R.PathOf));
            fixture.Use();

            var loaded = R.Load<SceneObject>("Templates/Carrier")!;

            // The texts can be compared exactly because the handler writes the string as it stands
            // and reads it back with GetRawText, which keeps the source's spacing and order.
            Assert.Equal(root.GetComponent<RecordCarrier>()!.Raw, loaded.GetComponent<RecordCarrier>()!.Raw);
        }
        finally
        {
            ComponentRecordHandlers.Unregister(typeof(RecordCarrier).FullName!);
        }
    }

    /// <summary>
    /// Builds the hierarchy whose values the round-trip test repeats one by one, so a change here
    /// needs the same change there. The values are chosen to differ from the defaults and to strain
    /// the format: quotes and a line break in a string, a letter outside ASCII, and integers too
    /// large for a double.
    /// </summary>
    private static SceneObject BuildShip()
    {
        var ship = SceneObject.CreateTemplate("Ship");
        var turret = SceneObject.CreateTemplate("Turret");
        turret.Transform.SetParent(ship.Transform, false);
        turret.SetActive(false);
        turret.Layer = 5;
        turret.Transform.LocalPosition = new Vector3(1, 2, 3);
        turret.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        turret.Transform.LocalScale = new Vector3(2, 2, 1);

        var a = ship.AddComponent<StoredProbe>();
        var b = turret.AddComponent<StoredProbe>();
        b.Enabled = false;
        a.count = 7;
        a.big = 9007199254740993L;
        a.huge = ulong.MaxValue;
        a.ratio = 0.1f;
        a.precise = Math.PI;
        a.small = 200;
        a.letter = 'é';
        a.label = "line\n\"two\"";
        a.flag = true;
        a.mood = Mood.Angry;
        a.flat = new Vector2(-1, 0.5f);
        a.offset = new Vector3(1, 2, 3);
        a.turn = new Quaternion(0, 0, 0.70710677f, 0.70710677f);
        a.tint = new Color(0.25f, 0.5f, 0.75f, 1f);
        a.numbers = [3, -4];
        a.tags = ["x", "y"];
        a.transient = 5;
        a.SetSecret(42);
        a.partner = b;
        b.partner = a;
        a.anchor = turret.Transform;
        a.picture = R.Load<Texture2D>("Images/Good");
        a.icon = R.Load<Sprite>("Images/Good");
        a.prefab = R.Load<SceneObject>("Templates/Other");
        var outer = new FieldRecord { name = "outer", value = "1", vectorValue = new Vector4(1, 2, 3, 4), picture = a.picture };
        // The parent links lead back to outer, which makes a cycle in the object graph; writing
        // has to end in spite of it.
        outer.list.Add(new FieldRecord { name = "Element 0", parent = outer });
        outer.list.Add(new FieldRecord { name = "Element 1", parent = outer });
        a.records.Add(outer);
        return ship;
    }

    private sealed class RecordCarrier : Component
    {
        /// <summary>
        /// Keeps the text out of ordinary field storage, so it can reach the loaded copy only
        /// through the handler.
        /// </summary>
        [NotStored]
        public string Raw = "";
    }

    /// <summary>
    /// Passes the component's fields through as one piece of raw JSON. Raw must therefore be a
    /// complete JSON value when Write runs, since WriteRawValue checks its input by default and
    /// throws on anything else.
    /// </summary>
    private sealed class RawRecordHandler : IComponentRecordHandler
    {
        public void Read(Component component, System.Text.Json.JsonElement fields, IStoredValueReadContext context, string source) =>
            ((RecordCarrier)component).Raw = fields.GetRawText();

        public void Write(System.Text.Json.Utf8JsonWriter writer, Component component, IStoredValueWriteContext context) =>
            writer.WriteRawValue(((RecordCarrier)component).Raw);
    }
}
