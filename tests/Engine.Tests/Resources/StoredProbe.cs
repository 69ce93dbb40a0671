// Stored members are public fields, as game code declares them; they are what these fixtures exercise.
#pragma warning disable CA1051
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Transforms;

namespace Engine.Tests.Resources;

public enum Mood
{
    Calm,
    Angry,
}

/// <summary>A stored record shaped like the script host's field records: nested lists, a back link that is not stored.</summary>
[Serializable]
public sealed class FieldRecord
{
    public string name = "";
    public Mood kind;
    public string? value;
    public Vector4 vectorValue;
    public Texture2D? picture;
    public List<FieldRecord> list = [];

    [NonSerialized]
    public FieldRecord? parent;
}

/// <summary>A component with a member of every stored kind.</summary>
public sealed class StoredProbe : Component
{
    public int count;
    public long big;
    public ulong huge;
    public float ratio;
    public double precise;
    public byte small;
    public char letter;
    public string label = "";
    public string? nothing;
    public bool flag;
    public Mood mood;
    public Vector2 flat;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public int[] numbers = [];
    public List<string> tags = [];
    public List<FieldRecord> records = [];
    public StoredProbe? partner;
    public Transform? anchor;
    public Texture2D? picture;
    public Sprite? icon;
    public SceneObject? prefab;

    [NonSerialized]
    public int transient;

    [StoredField]
    private int secret;

    public int CountSeenInAwake { get; private set; } = -1;

    public int GetSecret() => secret;

    public void SetSecret(int value) => secret = value;

    protected override void Awake() => CountSeenInAwake = count;
}
