/*
 * Checks what EngineObject.Instantiate produces by building small hierarchies in a headless host
 * and comparing each copy with its template. The private components act as probes: Brain holds
 * several kinds of value and reference for the copy to handle, Part counts its updates and serves
 * as a reference target, and Spawner instantiates a second template from its own Awake. A copy of
 * an active template wakes inside the Instantiate call, so the results of its hooks are asserted
 * without stepping a frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Headless;
using Engine.Transforms;

namespace Engine.Tests.Core;

public sealed class InstantiateTests
{
    [Fact]
    public void CloneIsADeepCopyWithReferencesIntoTheHierarchyRemapped()
    {
        using var host = HeadlessHost.Start();
        var outside = new SceneObject("outside");
        var template = new SceneObject("hero") { Layer = 8 };
        var body = new SceneObject("body");
        body.Transform.SetParent(template.Transform);
        body.Transform.LocalPosition = new Vector3(1, 2, 0);
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(template.Transform);
        // Only the object's own flag is turned off here, so the copy's ActiveSelf shows whether
        // that flag was carried over.
        hidden.SetActive(false);
        var bodyPart = body.AddComponent<Part>();
        var brain = template.AddComponent<Brain>();
        brain.Hp = 42;
        brain.Body = bodyPart;
        brain.BodyTransform = body.Transform;
        brain.Self = template;
        brain.Outside = outside;
        // A null element sits beside the real one, so copying the array also has to get past an
        // empty slot.
        brain.Parts = [bodyPart, null];
        brain.Names = ["a"];
        // Disabling the component does not hold back Awake on the copy: the clone is asserted
        // disabled, yet its HpAtAwake is 42.
        brain.Enabled = false;
        brain.Cache = 99;

        var clone = EngineObject.Instantiate(template);
        var cloneBrain = clone.GetComponent<Brain>()!;
        var cloneBody = clone.Transform.Find("body")!;

        Assert.Equal("hero(Clone)", clone.Name);
        Assert.Equal("body", cloneBody.Name);
        Assert.Equal(8, clone.Layer);
        Assert.Equal(new Vector3(1, 2, 0), cloneBody.LocalPosition);
        Assert.False(clone.Transform.Find("hidden")!.SceneObject.ActiveSelf);
        Assert.False(cloneBrain.Enabled);

        Assert.Equal(42, cloneBrain.Hp);
        // The reference is remapped: it points at the Part on the cloned body, not at the
        // template's bodyPart that was assigned.
        Assert.Same(cloneBody.SceneObject.GetComponent<Part>(), cloneBrain.Body);
        Assert.Same(cloneBody, cloneBrain.BodyTransform);
        Assert.Same(clone, cloneBrain.Self);
        // The target lies outside the copied hierarchy, so there is no counterpart to remap to and
        // the same object is kept.
        Assert.Same(outside, cloneBrain.Outside);
        Assert.Same(cloneBrain.Body, cloneBrain.Parts![0]);
        // The list is duplicated rather than shared, so a change to the clone's names leaves the
        // template's list alone.
        Assert.NotSame(brain.Names, cloneBrain.Names);
        Assert.Equal(["a"], cloneBrain.Names);
        // Cache is marked NonSerialized, so the 99 is not copied and the clone keeps the default
        // 0.
        Assert.Equal(0, cloneBrain.Cache);
        Assert.Same(brain, cloneBrain.ClonedFrom);

        // The template is untouched, and the copy woke with its copied values.
        Assert.Same(bodyPart, brain.Body);
        // The template's own Awake ran inside AddComponent, while Hp was still 0, so 42 shows that
        // the clone's fields were filled before its Awake.
        Assert.Equal(42, cloneBrain.HpAtAwake);
    }

    [Fact]
    public void CloningAComponentOrUnderAParentAndFromATemplateOutsideTheScene()
    {
        using var host = HeadlessHost.Start();
        var template = SceneObject.CreateTemplate("bullet");
        var part = template.AddComponent<Part>();
        template.Transform.LocalPosition = new Vector3(3, 0, 0);
        host.StepFrames(1);
        // A template lives outside the scene: its components get no updates, and a search by name
        // does not find it.
        Assert.Equal(0, part.Updates);
        Assert.Null(SceneObject.Find("bullet"));

        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // Passing a component copies its whole object and returns the matching component on the
        // copy.
        var copy = EngineObject.Instantiate(part, parent.Transform);
        Assert.Equal("bullet(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The local position is kept under the new parent, so 10 from the parent plus 3 from the
        // template gives 13.
        Assert.Equal(new Vector3(13, 0, 0), copy.Transform.Position);
        host.StepFrames(1);
        Assert.Equal(1, copy.Updates);
        Assert.Equal(0, part.Updates);
        Assert.Same(copy.SceneObject, SceneObject.Find("parent/bullet(Clone)"));
    }

    // A copy made from a hook while another is being made must not disturb the outer copy's remapping.
    [Fact]
    public void ACopyMadeWhileCopyingKeepsBothHierarchiesApart()
    {
        using var host = HeadlessHost.Start();
        var inner = SceneObject.CreateTemplate("spark");
        var innerPart = inner.AddComponent<Part>();
        var outer = SceneObject.CreateTemplate("gun");
        var outerPart = outer.AddComponent<Part>();
        var spawner = outer.AddComponent<Spawner>();
        spawner.Template = inner;
        spawner.Own = outerPart;

        // Spawner.Awake starts a second Instantiate before this one returns, so two sets of
        // old-to-new references are in play at once.
        var copy = EngineObject.Instantiate(spawner);
        var again = EngineObject.Instantiate(spawner);

        Assert.NotSame(spawner, copy);
        Assert.Equal("gun(Clone)", copy.SceneObject.Name);
        Assert.Same(copy.SceneObject.GetComponent<Part>(), copy.Own);
        Assert.NotNull(copy.Spawned);
        Assert.NotSame(innerPart, copy.Spawned);
        Assert.Equal("spark(Clone)", copy.Spawned!.SceneObject.Name);
        // The second copy of the same template must get its own spark and its own Part, with
        // nothing left over from the first run.
        Assert.NotSame(copy.Spawned, again.Spawned);
        Assert.Same(again.SceneObject.GetComponent<Part>(), again.Own);
        Assert.Same(outerPart, spawner.Own);
    }

    private sealed class Spawner : Component
    {
        public SceneObject? Template;
        public Part? Own;
        [NonSerialized]
        public Part? Spawned;

        /// <summary>
        /// Depends on Template being copied before Awake runs; the null check covers a Spawner that
        /// wakes before Template is assigned.
        /// </summary>
        protected override void Awake() => Spawned = Template is null ? null : Instantiate(Template).GetComponent<Part>();
    }

    private sealed class Part : Component
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    private sealed class Brain : Component
    {
        public int Hp;
        public Part? Body;
        public Transform? BodyTransform;
        public SceneObject? Self;
        public SceneObject? Outside;
        public Part?[]? Parts;
        public List<string> Names = [];
        [NonSerialized]
        public int Cache;

        /// <summary>
        /// Starts at -1 so that a component that never woke differs from one that woke with Hp at
        /// 0.
        /// </summary>
        public int HpAtAwake { get; private set; } = -1;

        /// <summary>
        /// Kept out of the copying, so a value here can only come from OnCloned.
        /// </summary>
        [NonSerialized]
        public Brain? ClonedFrom;

        protected override void Awake() => HpAtAwake = Hp;

        protected override void OnCloned(Component source) => ClonedFrom = (Brain)source;
    }
}
