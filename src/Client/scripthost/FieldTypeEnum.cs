/*
 * Numbers the kinds a stored field record can have; FieldRecordJson reads members by name or
 * number, so renaming or renumbering one can break stored files.
 */
namespace Client.ScriptHost;

/// <summary>The kind of a stored field record.</summary>
public enum FieldTypeEnum
{
    Float = 0,
    Bool = 1,
    Int = 2,
    Uint = 3,
    Short = 4,
    Ushort = 5,
    Byte = 6,
    Double = 7,
    Long = 8,
    Ulong = 9,
    String = 10,
    Char = 11,
    Enum = 12,
    EngineObject = 13,
    Color = 14,
    Vector2 = 15,
    Vector3 = 16,
    Vector4 = 17,
    LayerMask = 18,
    Rect = 19,
    AnimationCurve = 20,
    Class = 21,
    List = 22,
    Array = 23,
}
