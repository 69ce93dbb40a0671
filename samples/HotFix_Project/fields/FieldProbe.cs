/*
 * Offers field injection one target for each of many kinds of field, from plain numbers and enums
 * to scene references, nested script objects, lists and arrays, with distinct starting values
 * where a change must show.
 */
using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

/// <summary>One field of every stored kind, for the host's field injection.</summary>
public sealed class FieldProbe : Component
{
    public int count = 1;
    public float speed = 2.5f;
    public string title = "untitled";
    public int renamedNew = 4;
    public long big;
    public uint small;
    public ushort tiny;
    public byte octet;
    public ulong huge;
    public short shortValue;
    public double precise;
    public bool flag;
    public char letter;
    public ProbeEnum hotEnum;
    public ProbeEnum hotEnumByName;
    public CurLevelState programEnum;
    public Color tint;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Rect area;
    public SceneObject? target;
    public HotUnit? unit;
    public List<HotUnit> units = [];
    public HotUnit[] unitArray = [];
    public HotNested nested = new();
    public List<int> numbers = [];
    public List<HotItem> items = [];
    public HotItem[] itemArray = [];
    public int fromConstructor;

    /// <summary>
    /// Public yet marked NonSerialized, so the 9 shows whether injection respects the mark.
    /// </summary>
    [NonSerialized]
    public int notStored = 9;

    /// <summary>
    /// Private, so the attribute is what marks it for storing; Secret lets a reader see the result.
    /// </summary>
    [StoredField]
    private int secret = 3;

    public FieldProbe()
    {
        // Runs after the field initialisers, so 11 proves that the constructor body ran too.
        fromConstructor = 11;
    }

    public int Secret => secret;
}
