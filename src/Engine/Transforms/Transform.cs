using System.Numerics;
using Engine.Core;

namespace Engine.Transforms;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and the ordered children. Main thread only.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The local matrix, remade on the first read after the pose changed: renderers ask for it every frame and most poses stay.
    private Matrix4x4 localMatrix;
    private bool localMatrixStale = true;
    private bool localIsIdentity;

    // World values kept until this transform or one above it changes pose or parent: game code reads positions
    // many times a frame and renderers draw with the matrix. A change clears the kept values of the whole subtree;
    // noneKept says that neither this transform nor any below it keeps one, so the clearing can stop there.
    private Matrix4x4 worldMatrix;
    private Vector3 worldPosition;
    private bool worldMatrixKept;
    private bool worldPositionKept;
    private bool noneKept = true;

    // The euler angles last set, so reading back gives what was written (270 stays 270).
    private Vector3 eulerHint;
    private bool hasEulerHint = true;

    internal Transform()
    {
    }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>The topmost transform above this one (itself at a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    internal List<Transform> ChildList => children;

    /// <summary>Index among the parent's children (or the scene's roots); setting it moves the transform.</summary>
    public int SiblingIndex
    {
        get => Siblings()?.IndexOf(this) ?? 0;
        set
        {
            var siblings = Siblings();
            if (siblings is null)
            {
                return;
            }

            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetLocalPosition(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                return localPosition;
            }

            if (!worldPositionKept)
            {
                worldPosition = Parent.TransformPoint(localPosition);
                worldPositionKept = true;
                MarkKept();
            }

            return worldPosition;
        }

        set => SetLocalPosition(Parent is null ? value : Parent.InverseTransformPoint(value));
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            SetLocalRotation(Quaternion.Normalize(value));
            hasEulerHint = false;
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Local rotation as degrees about x, y and z (z first, then x, then y); only z matters in 2D.</summary>
    public Vector3 LocalEulerAngles
    {
        get => hasEulerHint ? eulerHint : EulerMath.ToEuler(localRotation);
        set
        {
            // The same angles again leave the rotation as it is (it was made from them): facing is set every frame.
            if (hasEulerHint && SameBits(value, eulerHint))
            {
                return;
            }

            SetLocalRotation(EulerMath.FromEuler(value));
            eulerHint = value;
            hasEulerHint = true;
        }
    }

    /// <summary>World rotation as degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Parent is null ? LocalEulerAngles : EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => SetLocalScale(value);
    }

    /// <summary>World scale as the product of the scales up the chain (ignores skew from rotated parents).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The world direction of the local x axis.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of the local y axis.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The world direction of the local z axis.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Transform GetChild(int index) => children[index];

    /// <summary>Moves by <paramref name="translation"/> along the transform's own axes.</summary>
    public void Translate(Vector3 translation) => Position += Vector3.Transform(translation, Rotation);

    /// <summary>Local point to world point.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var p = localPosition + Vector3.Transform(point * localScale, localRotation);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>World point to local point; a zero scale axis gives 0 on that axis.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var p = Parent is null ? point : Parent.InverseTransformPoint(point);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(SafeDivide(p.X, localScale.X), SafeDivide(p.Y, localScale.Y), SafeDivide(p.Z, localScale.Z));
    }

    /// <summary>The descendant at a path "a/b/c" of child names (inactive ones too); null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var segment = path.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                Transform? next = null;
                foreach (var child in current.children)
                {
                    if (segment.SequenceEqual(child.Name))
                    {
                        next = child;
                        break;
                    }
                }

                if (next is null)
                {
                    return null;
                }

                current = next;
            }

            start = end + 1;
        }

        return current;
    }

    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == parent)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reparents keeping the world position, rotation and scale.</summary>
    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> false the local values are kept instead.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error("Cannot parent " + Name + " under its own descendant " + parent.Name);
            return;
        }

        if (IsDestroyed || (parent is not null && parent.IsDestroyed))
        {
            return;
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var obj = SceneObject;
        var oldScene = obj.Scene;

        if (Parent is null)
        {
            oldScene?.RemoveRoot(obj);
        }
        else
        {
            Parent.RemoveChild(this);
        }

        Parent = parent;
        Changed();
        Scene? newScene;
        if (parent is null)
        {
            newScene = oldScene;
            newScene?.AddRoot(obj);
        }
        else
        {
            parent.children.Add(this);
            newScene = parent.SceneObject.Scene;
        }

        if (newScene != oldScene)
        {
            obj.SetSceneRecursive(newScene);
        }

        if (worldPositionStays)
        {
            Position = worldPosition;
            var oldLocal = localRotation;
            var oldHint = eulerHint;
            var hadHint = hasEulerHint;
            Rotation = worldRotation;
            if (hadHint && MathF.Abs(Quaternion.Dot(oldLocal, localRotation)) > 0.999999f)
            {
                SetLocalRotation(oldLocal);
                eulerHint = oldHint;
                hasEulerHint = true;
            }

            var parentScale = parent?.LossyScale ?? Vector3.One;
            SetLocalScale(new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z)));
        }

        obj.RefreshActive();
    }

    // Pools push and pop children at the end of their parent's list: search from there, so taking the last of
    // thousands of idle children does not walk all of them. A child is in the list once, so the result is the same.
    private void RemoveChild(Transform child)
    {
        var index = children.LastIndexOf(child);
        if (index >= 0)
        {
            children.RemoveAt(index);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is null)
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }
        else
        {
            Parent.RemoveChild(this);
            Parent = null;
            Changed();
        }
    }

    internal void CopyLocalFrom(Transform source)
    {
        SetLocalPosition(source.localPosition);
        SetLocalRotation(source.localRotation);
        SetLocalScale(source.localScale);
        eulerHint = source.eulerHint;
        hasEulerHint = source.hasEulerHint;
    }

    /// <summary>Room for at least this many children, so attaching up to that many later makes no list.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    internal void AttachChildForClone(Transform child)
    {
        child.Parent = this;
        child.Changed();
        children.Add(child);
    }

    /// <summary>Scale, then rotation, then translation, remade only when the local pose changed (bit for bit).</summary>
    internal ref readonly Matrix4x4 LocalMatrix
    {
        get
        {
            if (localMatrixStale)
            {
                localMatrix = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                localIsIdentity = localMatrix.IsIdentity;
                localMatrixStale = false;
            }

            return ref localMatrix;
        }
    }

    /// <summary>Whether <see cref="LocalMatrix"/> is the identity (holders and roots usually are): a chain can skip it.</summary>
    internal bool LocalIsIdentity
    {
        get
        {
            _ = LocalMatrix;
            return localIsIdentity;
        }
    }

    /// <summary>
    /// The world matrix kept from the last <see cref="KeepWorldMatrix"/>, when no transform up the chain (this one
    /// included) has changed its pose or parent since.
    /// </summary>
    internal bool TryKeptWorldMatrix(out Matrix4x4 world)
    {
        world = worldMatrix;
        return worldMatrixKept;
    }

    internal void KeepWorldMatrix(in Matrix4x4 world)
    {
        worldMatrix = world;
        worldMatrixKept = true;
        MarkKept();
    }

    private List<Transform>? Siblings() => Parent?.children ?? SceneObject.Scene?.RootTransforms;

    // A value equal bit for bit to the one held is no change (units set their place and facing every frame).
    private void SetLocalPosition(Vector3 value)
    {
        if (!SameBits(value, localPosition))
        {
            localPosition = value;
            Changed();
        }
    }

    private void SetLocalRotation(Quaternion value)
    {
        if (!SameBits(value, localRotation))
        {
            localRotation = value;
            Changed();
        }
    }

    private void SetLocalScale(Vector3 value)
    {
        if (!SameBits(value, localScale))
        {
            localScale = value;
            Changed();
        }
    }

    private void Changed()
    {
        localMatrixStale = true;
        ForgetKept(this);
    }

    // Everything above a transform that keeps a value is marked as having one below it.
    private void MarkKept()
    {
        for (var t = this; t is not null && t.noneKept; t = t.Parent)
        {
            t.noneKept = false;
        }
    }

    private static void ForgetKept(Transform t)
    {
        if (t.noneKept)
        {
            return;
        }

        t.noneKept = true;
        t.worldMatrixKept = false;
        t.worldPositionKept = false;
        var below = t.children;
        for (var i = 0; i < below.Count; i++)
        {
            ForgetKept(below[i]);
        }
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;
}
