/*
 * Draws a radar chart as a mesh whose corners slide between a centre and a ring of child pivots as
 * factors change. Awake makes the model and hooks its signal to UpdateGeometryV2; Start then
 * collects the children, fixes the pivot order and does the first full build. After that
 * Model.SetFactor stores a value and raises the signal, and the whole mesh is computed again from
 * the factor array. A factor set between Awake and Start is kept and shows at the build in Start.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// A filled radar polygon: one triangle per pivot from the centre child to the points a factor of the way from the
/// centre to pivot i and to the next pivot, coloured <see cref="centerColor"/> at the centre and the pivots' colours
/// at the corners. Children "center…" and "pivot_N…" (sorted by N) are read before the first frame; at most 5
/// pivots, and missing colours repeat the last one, each clamp with one log line. The mesh is rebuilt in place.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches the model by this name.")]
public sealed class MeshCtor2 : Component
{
    /// <summary>
    /// Also the length of the model's factor array, so Start's cut to this count keeps factor[i] in
    /// range during a build.
    /// </summary>
    public const int MaxPivots = 5;

    public Model? model;
    public Transform[] pivot = [];
    public Transform? center;
    public Color centerColor = Color.White;
    public Color[] colors = [];
    public bool needShowSlider = true;
    public MeshFilter? mFilter;

    [NonSerialized]
    private Mesh? mMesh;

    [NonSerialized]
    private Vector3[] vertices = [];

    [NonSerialized]
    private Vector2[] uvs = [];

    [NonSerialized]
    private Color[] vertexColors = [];

    [NonSerialized]
    private int[] indices = [];

    /// <summary>
    /// Stays set after the first warning, because a rebuild runs at each factor change and would
    /// log the same line again.
    /// </summary>
    private bool colorsWarned;

    public Mesh? BuiltMesh => mMesh;

    /// <summary>
    /// Clamping keeps a corner on the segment from centre to pivot: a factor of 1.4 lands on the
    /// pivot, -0.2 on the centre.
    /// </summary>
    public static Vector3 Sample(Vector3 start, Vector3 end, float factor) => Vector3.Lerp(start, end, Math.Clamp(factor, 0f, 1f));

    public void UpdateGeometryV2()
    {
        mMesh ??= new Mesh { Name = "MeshCtor2" };
        int n = pivot.Length;
        if (vertices.Length != n * 3)
        {
            vertices = new Vector3[n * 3];
            uvs = new Vector2[n * 3];
            vertexColors = new Color[n * 3];
            indices = new int[n * 3];
        }

        if (colors.Length < n && n > 0 && !colorsWarned)
        {
            colorsWarned = true;
            Log.Warning($"Radar {SceneObject.Name} has {colors.Length} colours for {n} pivots; the last colour is repeated.");
        }

        // Centre and pivots are direct children, so their local positions are already in the space
        // of this object's mesh; without a centre child the local origin serves.
        var middle = center?.LocalPosition ?? Vector3.Zero;
        var factor = model?.factor ?? new float[MaxPivots];
        for (int i = 0; i < n; i++)
        {
            // The last pivot pairs with the first to close the ring: with 5 pivots, i = 4 gives j
            // = 0 and v = 12.
            int j = i < n - 1 ? i + 1 : 0;
            int v = i * 3;
            vertices[v] = middle;
            vertices[v + 1] = Sample(middle, pivot[i].LocalPosition, factor[i]);
            vertices[v + 2] = Sample(middle, pivot[j].LocalPosition, factor[j]);
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(0f, 1f);
            uvs[v + 2] = new Vector2(1f, 1f);
            vertexColors[v] = Bytes(centerColor);
            vertexColors[v + 1] = Bytes(ColorOf(i));
            vertexColors[v + 2] = Bytes(ColorOf(j));
            indices[v] = v;
            indices[v + 1] = v + 1;
            indices[v + 2] = v + 2;
        }

        // The old indices go first, so that they never refer past the end of a shorter vertex
        // array while the new arrays are assigned.
        mMesh.SetTriangles([], 0);
        mMesh.Vertices = vertices;
        mMesh.Uv = uvs;
        mMesh.Colors = vertexColors;
        mMesh.SetTriangles(indices, 0);
        mMesh.RecalculateBounds();
        mFilter ??= GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        if (GetComponent<MeshRenderer>() is null)
        {
            SceneObject.AddComponent<MeshRenderer>();
        }

        mFilter.SharedMesh = mMesh;
    }

    protected override void Awake()
    {
        model = new Model();
        model.setFactorSignal = (_, _, _) => UpdateGeometryV2();
    }

    protected override IEnumerator? Start()
    {
        var found = new List<(int Number, Transform Pivot)>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var name = child.SceneObject.Name;
            if (name.StartsWith("center", StringComparison.Ordinal))
            {
                center = child;
            }
            else if (name.StartsWith("pivot", StringComparison.Ordinal))
            {
                found.Add((PivotNumber(name), child));
            }
        }

        // A stable sort by the pivot's number.
        var ordered = found.Select((p, i) => (p.Number, i, p.Pivot)).OrderBy(p => p.Number).ThenBy(p => p.i).Select(p => p.Pivot).ToArray();
        if (ordered.Length > MaxPivots)
        {
            Log.Warning($"Radar {SceneObject.Name} has {ordered.Length} pivots; the first {MaxPivots} are used.");
            // The cut comes after the sort, so the lowest numbers survive whatever the child
            // order.
            ordered = ordered[..MaxPivots];
        }

        pivot = ordered;
        UpdateGeometryV2();
        return null;
    }

    protected override void OnDestroy()
    {
        if (mMesh is not null)
        {
            Destroy(mMesh);
        }
    }

    /// <summary>
    /// Reads the digits right after the first underscore: "pivot_12b" gives 12. No underscore, no
    /// digit there or a number too large for int gives 0, which sorts ahead of pivots numbered from
    /// 1.
    /// </summary>
    private static int PivotNumber(string name)
    {
        int at = name.IndexOf('_', StringComparison.Ordinal);
        if (at < 0)
        {
            return 0;
        }

        int end = at + 1;
        while (end < name.Length && char.IsAsciiDigit(name[end]))
        {
            end++;
        }

        return int.TryParse(name.AsSpan(at + 1, end - at - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    private static Color Bytes(Color c) => Color.FromBytes(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>
    /// With 3 colours, pivots 3 and 4 both take colours[2]; with none, the corners are white.
    /// </summary>
    private Color ColorOf(int i) => colors.Length == 0 ? Color.White : colors[Math.Min(i, colors.Length - 1)];

    /// <summary>The factors the script sets, one per pivot.</summary>
    public sealed class Model
    {
        public float[] factor = new float[MaxPivots];
        public Action<int, float, float>? setFactorSignal;

        /// <summary>Stores a factor and rebuilds; an index outside the pivots is refused with one error line.</summary>
        public void SetFactor(int index, float curFactor)
        {
            // The unsigned cast folds both bounds into one test: -1 becomes 4294967295, which is
            // past the length.
            if ((uint)index >= (uint)factor.Length)
            {
                Log.Error($"Radar factor {index} is outside the {factor.Length} pivots; nothing changes.");
                return;
            }

            var old = factor[index];
            // Stored as given, and before the signal, because the rebuild reads this array; Sample
            // limits the value to 0..1 when it places the corner.
            factor[index] = curFactor;
            setFactorSignal?.Invoke(index, old, curFactor);
        }
    }
}
