using System.Numerics;
using System.Runtime.InteropServices;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// The floating-number manager. Entries queued during a frame become, after the frame's updates, one batch: one
/// mesh of vertex-frame quads (a glyph each, from the "HUD2" atlas) that the shader moves and fades, shown until
/// more than 3 s of game time have passed. Profiles per kind are read once from "VertexFrame/&lt;kind&gt;"; a
/// missing profile or glyph skips its glyphs. <see cref="Entries"/> and <see cref="Tally"/> record what was queued.
/// The battle's room for numbers is fixed at load (<see cref="Reserve"/>): past it, the oldest numbers give way.
/// </summary>
public sealed class mPopEntryManagerV2 : Component
{
    public const string loadPath = "VertexFrame/";
    public const string AtlasName = "HUD2";

    private const int KindCount = 9;

    // Game time per frame in both backends: a batch lives this many frames and a few more.
    private const float FrameStep = 1f / 30f;

    // What a battle's size says about its numbers: a frame shows about one number for every 20 units (measured at
    // 100 to 1,000 units), of up to PopGlyphs.MaxGlyphs glyphs; up to half the live batches may be larger than the
    // common one, up to four times it.
    private const int UnitsPerNumber = 20;
    private const int CommonGlyphs = 8;
    private const int LargeBatchFactor = 4;
    private const int LargeBatchShare = 2;

    // The most numbers one frame shows: a tenth of the units, at least 32 (the sample battles' worst frames queue 10,
    // 18 and 36 at 100, 300 and 1,000 units). Mesh sizes between a large batch and a frame of that many numbers get
    // this many spare sets each.
    private const int UnitsPerBurstNumber = 10;
    private const int MinBurstNumbers = 32;
    private const int SpareSetsAboveLarge = 2;
    private static readonly string[] ProfilePaths = BuildProfilePaths();
    private static mPopEntryManagerV2? _instance;

    public int index;
    public float time;
    public List<mPopValue>? value_list;
    public readonly List<mPopValue> pops = [];
    public readonly List<mPopEntryV2> mList = [];

    private readonly List<PopEntry> entries = [];
    private readonly int[] tally = new int[KindCount];
    private readonly mPopEntry_Meta_Info_3?[] profiles = new mPopEntry_Meta_Info_3?[KindCount];
    private readonly bool[] profileLoaded = new bool[KindCount];
    private readonly Stack<mPopValue> freeValues = new();
    private readonly Stack<List<mPopValue>> freeLists = new();
    private readonly Stack<mPopEntryV2> freeBatches = new();
    private bool atlasWarned;

    // Set by Reserve: the room is then fixed, and numbers beyond it drop the oldest instead of allocating more.
    private int burstNumbers = int.MaxValue;
    private bool roomFixed;

    /// <summary>The live manager: the cached one, else the first in the loaded scenes, else a new "mPopEntryManagerV2" object at the origin.</summary>
    public static mPopEntryManagerV2 Instance
    {
        get
        {
            if (IsNone(_instance))
            {
                _instance = SceneObject.FindObjectOfType<mPopEntryManagerV2>()
                    ?? new SceneObject(nameof(mPopEntryManagerV2)).AddComponent<mPopEntryManagerV2>();
            }

            return _instance;
        }
    }

    /// <summary>The atlas texture the glyph quads sample; none when "HUD2" is missing.</summary>
    public Texture2D? AtlasTexture { get; private set; }

    /// <summary>The lists every batch's draw call fills through, one batch at a time.</summary>
    public QuadFillLists FillLists { get; } = new();

    /// <summary>The batches' mesh arrays by size, so batches of changing glyph counts reuse each other's.</summary>
    internal QuadArrayShelf Shelf { get; } = new();

    /// <summary>Numbers queued since the last <see cref="ClearEntries"/>, oldest first (a record for tests and traces).</summary>
    public IReadOnlyList<PopEntry> Entries => entries;

    /// <summary>Destroys the current manager now (with its batches), so the next <see cref="Instance"/> starts afresh.</summary>
    public static void Reset()
    {
        if (!IsNone(_instance))
        {
            DestroyImmediate(_instance.SceneObject);
        }

        _instance = null;
    }

    public static bool isMultiply(PopEntryType popType) => popType < PopEntryType.baoji;

    /// <summary>
    /// Queues one entry for this frame's batch; <paramref name="value"/> is the amount of kinds 0 to 4 and ignored for
    /// the others. Once <see cref="Reserve"/> has fixed the room, a frame that already holds its most numbers drops its
    /// oldest one, and a number that finds no spare value closes the oldest batch early.
    /// </summary>
    public void AddEntry(Vector3 initPos, bool isFacingRight, PopEntryType popType, int value)
    {
        var entry = TakeValue();
        entry.pos = initPos;
        entry.isFacingRright = isFacingRight;
        entry.popType = popType;
        entry.value.Clear();
        PopGlyphs.Append(popType, value, entry.value);
        pops.Add(entry);
        entries.Add(new PopEntry(initPos, isFacingRight, popType, isMultiply(popType) ? value : 0));
        if ((uint)popType < KindCount)
        {
            tally[(int)popType]++;
        }
    }

    /// <summary>The script's form: kinds 0 to 4 need a whole number; anything else is refused with one error line.</summary>
    public void AddEntry(Vector3 initPos, bool isFacingRight, PopEntryType popType, object? value)
    {
        if (value is int number)
        {
            AddEntry(initPos, isFacingRight, popType, number);
        }
        else if (!isMultiply(popType) || (uint)popType >= KindCount)
        {
            AddEntry(initPos, isFacingRight, popType, 0);
        }
        else
        {
            Log.Error($"A {popType} number needs a whole amount, not {value?.GetType().Name ?? "none"}; nothing is shown.");
        }
    }

    /// <summary>Makes a batch of <paramref name="list"/> (which the batch then owns) and builds its mesh.</summary>
    public void AddEntry(List<mPopValue> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (roomFixed)
        {
            MakeRoom(list, needsList: false);
        }

        AddBatch(list);
    }

    public void ClearEntries() => entries.Clear();

    /// <summary>Reads every kind's profile now (at battle load), so the first number of a kind reads nothing inside a frame.</summary>
    public void PreloadProfiles()
    {
        for (var k = 0; k < KindCount; k++)
        {
            _ = Profile((PopEntryType)k);
        }

        // The glyph names are built on first use; a battle's first number must not build them.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(PopGlyphs).TypeHandle);
    }

    /// <summary>
    /// Makes, at battle load, what a battle of <paramref name="units"/> units needs for its numbers: a batch object for
    /// every frame of a batch's lifetime, mesh arrays for common and large batches and a few up to a frame of the most
    /// numbers, value lists and values; from then on the room is fixed and no frame of the fight grows it.
    /// </summary>
    public void Reserve(int units)
    {
        var batches = (int)MathF.Ceiling(3f / FrameStep) + 2;
        var numbers = Math.Max(CommonGlyphs, units / UnitsPerNumber);
        var commonGlyphs = Math.Max(CommonGlyphs, numbers);
        burstNumbers = Math.Max(MinBurstNumbers, units / UnitsPerBurstNumber);
        var burstVertices = 4 * PopGlyphs.MaxGlyphs * burstNumbers;
        var largeVertices = 4 * commonGlyphs * LargeBatchFactor;
        Shelf.Reserve(batches, 4 * commonGlyphs);
        Shelf.Reserve(batches / LargeBatchShare, largeVertices);
        for (var size = 2 * QuadArrayShelf.CapacityFor(largeVertices); size <= QuadArrayShelf.CapacityFor(burstVertices); size *= 2)
        {
            Shelf.Reserve(SpareSetsAboveLarge, size);
        }

        FillLists.Reserve(Math.Max(largeVertices, burstVertices));
        pops.EnsureCapacity(burstNumbers);
        entries.EnsureCapacity(Math.Max(burstNumbers, numbers * LargeBatchFactor));
        mList.EnsureCapacity(batches);
        while (freeBatches.Count + mList.Count < batches)
        {
            var batch = new mPopEntryV2();
            batch.Prepare(this);
            freeBatches.Push(batch);
        }

        while (freeLists.Count < batches)
        {
            freeLists.Push(new List<mPopValue>(burstNumbers));
        }

        while (freeValues.Count < (numbers * batches / 2) + burstNumbers)
        {
            freeValues.Push(new mPopValue());
        }

        roomFixed = true;
    }

    /// <summary>How many numbers of <paramref name="type"/> were queued since this manager was made.</summary>
    public int Tally(PopEntryType type) => (uint)type < KindCount ? tally[(int)type] : 0;

    /// <summary>Hands this frame's queue to a new batch; nothing when nothing was queued.</summary>
    public void collectPopValue()
    {
        if (pops.Count == 0)
        {
            return;
        }

        if (roomFixed)
        {
            MakeRoom(pops, needsList: true);
        }

        var list = freeLists.Count > 0 ? freeLists.Pop() : [];
        list.AddRange(CollectionsMarshal.AsSpan(pops));
        pops.Clear();
        value_list = list;
        AddBatch(list);
    }

    /// <summary>Closes every batch that has run strictly longer than its lifetime, newest first.</summary>
    public void showPopValue()
    {
        time = Time.TimeSinceStart;
        for (var i = mList.Count - 1; i >= 0; i--)
        {
            var batch = mList[i];
            batch.curRuningTime = time - batch.curStartTimePoint;
            if (batch.curRuningTime > batch.totalRuningTime)
            {
                mList.RemoveAt(i);
                Close(batch);
            }
        }
    }

    /// <summary>Appends the glyph quads of every entry of the batch to its draw call's lists.</summary>
    public void FillV2(mPopEntryV2 batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var call = batch.drawcall!;
        foreach (var entry in batch.list!)
        {
            var n = entry.value.Count;
            for (var i = 0; i < n; i++)
            {
                var profile = Profile(entry.popType);
                var sprite = Glyph(entry.value[i]);
                if (profile is null || sprite is null)
                {
                    continue;
                }

                if (profile is multoPop_Meta_Info multi)
                {
                    multi.Fill(entry.pos, entry.isFacingRright, i, n, call.verts, call.vertex1, call.vertex2, call.vertex3, call.cols);
                }
                else
                {
                    ((sinlePop_Meta_Info)profile).Fill(entry.pos, entry.isFacingRright, call.verts, call.vertex1, call.vertex2, call.vertex3, call.cols);
                }

                // Our sprite rectangles count from the bottom-left, so these are the top-left-based rectangle's uMin..vMax.
                Vector2 lo = sprite.UvMin, hi = sprite.UvMax;
                call.uvs.Add(new Vector2(lo.X, lo.Y));
                call.uvs.Add(new Vector2(lo.X, hi.Y));
                call.uvs.Add(new Vector2(hi.X, hi.Y));
                call.uvs.Add(new Vector2(hi.X, lo.Y));
            }
        }
    }

    /// <summary>Takes back a batch's value list and its entries.</summary>
    internal void Release(List<mPopValue> list)
    {
        foreach (var entry in list)
        {
            freeValues.Push(entry);
        }

        list.Clear();
        freeLists.Push(list);
        if (ReferenceEquals(value_list, list))
        {
            value_list = null;
        }
    }

    protected override void Awake()
    {
        index = 0;
        AtlasTexture = SpriteAtlases.Find(AtlasName, "0")?.Texture;
    }

    protected override void LateUpdate()
    {
        collectPopValue();
        showPopValue();
    }

    protected override void OnDisable() => CloseAll();

    /// <summary>Closes every live batch, oldest first.</summary>
    internal void CloseAll()
    {
        while (mList.Count > 0)
        {
            CloseOldest();
        }
    }

    private mPopValue TakeValue()
    {
        if (pops.Count >= burstNumbers)
        {
            var oldest = pops[0];
            pops.RemoveAt(0);
            return oldest;
        }

        if (roomFixed && freeValues.Count == 0 && mList.Count > 0)
        {
            CloseOldest();
        }

        return freeValues.Count > 0 ? freeValues.Pop() : new mPopValue();
    }

    // Closes the oldest batches, the most faded, until a value list, a batch and mesh arrays for the list are spare.
    private void MakeRoom(List<mPopValue> list, bool needsList)
    {
        var glyphs = 0;
        foreach (var entry in list)
        {
            glyphs += entry.value.Count;
        }

        while (mList.Count > 0 && ((needsList && freeLists.Count == 0) || freeBatches.Count == 0 || !Shelf.CanTake(4 * glyphs)))
        {
            CloseOldest();
        }
    }

    private void AddBatch(List<mPopValue> list)
    {
        var batch = freeBatches.Count > 0 ? freeBatches.Pop() : new mPopEntryV2();
        batch.list = list;
        batch.totalRuningTime = 3f;
        batch.OnBeforeAdd(this);
        mList.Add(batch);
    }

    private void CloseOldest()
    {
        var batch = mList[0];
        mList.RemoveAt(0);
        Close(batch);
    }

    private void Close(mPopEntryV2 batch)
    {
        batch.OnClose(this);
        freeBatches.Push(batch);
    }

    private Sprite? Glyph(string name)
    {
        var sprite = SpriteAtlases.Find(AtlasName, name);
        if (sprite is null && !atlasWarned)
        {
            atlasWarned = true;
            Log.Warning($"The \"{AtlasName}\" atlas has no glyph \"{name}\"; such glyphs are left out.");
        }

        return sprite;
    }

    private mPopEntry_Meta_Info_3? Profile(PopEntryType kind)
    {
        var k = (int)kind;
        if (profileLoaded[k])
        {
            return profiles[k];
        }

        profileLoaded[k] = true;
        mPopEntry_Meta_Info_3? profile = isMultiply(kind)
            ? HotResources.Load<multoPop_Meta_Info>(ProfilePaths[k])
            : HotResources.Load<sinlePop_Meta_Info>(ProfilePaths[k]);
        profiles[k] = profile is { IsUsable: true } ? profile : null;
        return profiles[k];
    }

    private static string[] BuildProfilePaths()
    {
        var paths = new string[KindCount];
        for (var k = 0; k < KindCount; k++)
        {
            paths[k] = loadPath + ((PopEntryType)k).ToString();
        }

        return paths;
    }
}
