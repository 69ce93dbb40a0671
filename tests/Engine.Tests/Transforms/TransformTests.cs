/*
 * Checks transforms and the camera against a headless host, which each test starts before it makes
 * a scene object. One test rebuilds matrices from local scale, rotation and position and compares
 * them exactly with WorldMatrix.Of after every change; the others use hand-worked poses and a
 * small tolerance. The tests change the same few objects step after step, so each expected value
 * depends on the assignments above it, and moving a step changes the numbers below.
 */
using System.Numerics;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Engine.Tests.Transforms;

public sealed class TransformTests
{
    /// <summary>
    /// Tolerance in degrees for the two Z angle checks; positions and directions go through
    /// AssertNear instead.
    /// </summary>
    private const float Eps = 1e-4f;

    // The matrix a renderer draws with is kept between frames; every kind of pose change, and the same angles set
    // again after a plain rotation, must still reach it.
    [Fact]
    public void TheDrawMatrixFollowsEveryPoseChange()
    {
        using var host = HeadlessHost.Start();
        var t = new SceneObject("t").Transform;
        // Row vectors are used, so the left factor acts first: scale, then rotation, then
        // translation. The comparisons are exact, so the order of these products matters.
        static Matrix4x4 Fresh(Engine.Transforms.Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

        // The order matters: 180 degrees is set, replaced through LocalRotation, then set again. A
        // setter that only compared the new angles with the last ones set would skip the second
        // assignment and leave the identity rotation in place.
        Action<Engine.Transforms.Transform>[] changes =
        [
            t => t.LocalPosition = new Vector3(3, -2, 0),
            t => t.LocalScale = new Vector3(-1, 2, 1),
            t => t.LocalEulerAngles = new Vector3(0, 180, 0),
            t => t.LocalRotation = Quaternion.Identity,
            t => t.LocalEulerAngles = new Vector3(0, 180, 0),
            t => t.LocalPosition = new Vector3(-0f, -2, 0),
            t => t.Position = new Vector3(5, 5, 0),
        ];
        // Reading the matrix before the first change gives a kept value that could go stale.
        Assert.Equal(Fresh(t), WorldMatrix.Of(t));
        foreach (var change in changes)
        {
            change(t);
            Assert.Equal(Fresh(t), WorldMatrix.Of(t));
        }

        // Exact, because the angles must come back as they were set, untouched by the position
        // changes that followed.
        Assert.Equal(new Vector3(0, 180, 0), t.LocalEulerAngles);
        // Half a turn about Y takes +X to -X. The local scale of -1 in x is still set here, and it
        // must not flip Right back.
        AssertNear(new Vector3(-1, 0, 0), t.Right);

        // Up a chain through a plain holder, which the product skips, and again after the holder moves.
        var holder = new SceneObject("holder").Transform;
        // Passing false keeps the local values, so the holder stays at identity and adds nothing
        // to the product yet.
        holder.SetParent(t, false);
        var child = new SceneObject("child").Transform;
        child.SetParent(holder, false);
        child.LocalPosition = new Vector3(1, 2, 0);
        // The child's matrix stands leftmost and the topmost parent's rightmost, so a point passes
        // from child space outwards.
        Assert.Equal(Fresh(child) * Fresh(holder) * Fresh(t), WorldMatrix.Of(child));
        holder.LocalPosition = new Vector3(0, 1, 0);
        Assert.Equal(Fresh(child) * Fresh(holder) * Fresh(t), WorldMatrix.Of(child));

        // A kept matrix must notice a change at the top of its chain and a new parent in the middle of it.
        t.LocalScale = new Vector3(3, 3, 1);
        Assert.Equal(Fresh(child) * Fresh(holder) * Fresh(t), WorldMatrix.Of(child));
        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(7, 0, 0);
        // Only the holder gets a new parent; the child's own parent stays the same, yet its world
        // matrix must now end in other's pose and drop t's.
        holder.SetParent(other, false);
        Assert.Equal(Fresh(child) * Fresh(holder) * Fresh(other), WorldMatrix.Of(child));
        holder.SetParent(null, false);
        Assert.Equal(Fresh(child) * Fresh(holder), WorldMatrix.Of(child));
    }

    [Fact]
    public void WorldAndLocalValuesFollowTheParentChain()
    {
        using var host = HeadlessHost.Start();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // The parent's scale takes (1, 0, 0) to (2, 0, 0), its quarter turn to (0, 2, 0), and its
        // position to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.Position);
        AssertNear(new Vector3(0, 1, 0), child.Right);
        AssertNear(new Vector3(-1, 0, 0), child.Up);
        Assert.Equal(90f, child.EulerAngles.Z, Eps);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);

        var p = new Vector3(0.5f, -3f, 0f);
        // The inverse has to undo position, rotation and scale together, as the parent contributes
        // all three.
        AssertNear(p, child.InverseTransformPoint(child.TransformPoint(p)));

        // Keeping the world position when reparenting to the root.
        child.SetParent(null);
        AssertNear(new Vector3(10, 2, 0), child.Position);
        Assert.Equal(90f, child.LocalEulerAngles.Z, Eps);
        Assert.Equal(new Vector3(2, 2, 1), child.LocalScale);

        // Without it, the local values stay.
        child.SetParent(parent, false);
        AssertNear(new Vector3(10, 2, 0), child.LocalPosition);
        // The local pose kept from the root is now read in the parent's space: (10, 2) scales to
        // (20, 4), turns to (-4, 20) and moves by 10 in x to (6, 20).
        AssertNear(new Vector3(6, 20, 0), child.Position);
        child.SetParent(null, false);
        AssertNear(new Vector3(10, 2, 0), child.Position);

        // A world position read once must follow a move, turn or scale of any transform above it.
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 0, 0);
        var top = new SceneObject("top").Transform;
        parent.SetParent(top, false);
        // The new top is still at identity, so the child has not moved; this read also comes
        // before the changes that must reach it.
        AssertNear(new Vector3(10, 2, 0), child.Position);
        top.LocalPosition = new Vector3(0, 5, 0);
        AssertNear(new Vector3(10, 7, 0), child.Position);
        parent.LocalEulerAngles = Vector3.Zero;
        // Without the parent's turn the child's offset of 2 lies along x: 10 + 2 = 12, with 5 from
        // the top.
        AssertNear(new Vector3(12, 5, 0), child.Position);
        top.LocalScale = new Vector3(3, 3, 1);
        // The top's scale multiplies what lies below it but not its own position: 12 * 3 = 36,
        // while y stays 5.
        AssertNear(new Vector3(36, 5, 0), child.Position);
        child.SetParent(top, false);
        // The parent's offset and scale drop out: 1 * 3 = 3 in x, and 5 in y from the top.
        AssertNear(new Vector3(3, 5, 0), child.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 270f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 100f, 5f)]
    public void EulerAnglesRoundTripThroughTheQuaternion(float x, float y, float z)
    {
        using var host = HeadlessHost.Start();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Assert.Equal(new Vector3(x, y, z), t.LocalEulerAngles);
        // Goes in through the quaternion, after which the angles may come back as another triple
        // for the same turn. The checks below therefore compare rotations, not x, y and z.
        t.LocalRotation = t.LocalRotation;
        var back = t.LocalEulerAngles;
        var again = Quaternion.CreateFromYawPitchRoll(back.Y * MathF.PI / 180f, back.X * MathF.PI / 180f, back.Z * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value; near 1
        // means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.LocalRotation)) > 0.9999f);
        // For a turn about Z alone the angle itself must return in its positive form, 270 and not
        // -90.
        if (x == 0f && y == 0f)
        {
            Assert.Equal(z, back.Z, 0.01f);
        }

        // Z is applied first, then X, then Y.
        var expected = Vector3.Transform(Vector3.Transform(Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180f)), Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180f)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180f));
        // For (0, 0, 270) the X axis turns to (0, -1, 0), and the zero turns about X and Y leave
        // it there.
        AssertNear(expected, t.Right);
    }

    [Fact]
    public void ChildrenKeepOrderAndSiblingIndexMovesThem()
    {
        using var host = HeadlessHost.Start();
        var root = new SceneObject("root").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
        {
            new SceneObject(n).Transform.SetParent(root);
        }

        // Moving the last child to the front shifts the others up by one, so "b" goes from index 1
        // to 2.
        root.GetChild(2).SiblingIndex = 0;
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));
        Assert.Equal(2, root.Find("b")!.SiblingIndex);

        // A cycle is refused.
        root.SetParent(root.GetChild(0));
        // The refused call leaves the root without a parent and reports an error instead of
        // throwing.
        Assert.Null(root.Parent);
        Assert.True(Log.HasCaptured(LogLevel.Error, "own descendant"));
    }

    [Fact]
    public void CameraConvertsBetweenWorldAndScreen()
    {
        using var host = HeadlessHost.Start();
        Screen.SetSize(800, 400);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // This is half the view's height: 20 units over 400 pixels make 20 pixels per unit, and
        // the 2:1 screen shows 20 units to either side.
        cam.OrthographicSize = 10f;
        cam.Transform.Position = new Vector3(63, 24, -10);
        Assert.Same(cam, Camera.Main);

        // The camera's own position lands mid-screen; z is the distance in front of the camera,
        // from -10 to 0.
        AssertNear(new Vector3(400, 200, 10), cam.WorldToScreenPoint(new Vector3(63, 24, 0)));
        AssertNear(new Vector3(800, 400, 10), cam.WorldToScreenPoint(new Vector3(63 + 20, 24 + 10, 0)));
        // Pixel (0, 0) is the bottom-left corner: 63 - 20 and 24 - 10. The z of 10 puts the point
        // back on the plane z = 0.
        AssertNear(new Vector3(43, 14, 0), cam.ScreenToWorldPoint(new Vector3(0, 0, 10)));
        var world = new Vector3(70.5f, 20.25f, 0);
        AssertNear(world, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world)));

        Assert.True(cam.SeesLayer(8));
        // The mask has one bit per layer; 256 is 1 << 8, so layer 8 stays visible and layer 0 does
        // not.
        cam.CullingMask = 256;
        Assert.True(cam.SeesLayer(8));
        Assert.False(cam.SeesLayer(0));

        // The only camera is switched off, so there is no main camera left to find.
        cam.Enabled = false;
        Assert.Null(Camera.Main);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
