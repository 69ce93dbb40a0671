namespace Client.Launch;

/// <summary>Value kinds of the typed codec.</summary>
public enum DataType
{
    INT16 = 1,
    INT32 = 2,
    INT64 = 3,
    Number = 4,
    Boolean = 5,
    String = 6,
    Null = 7,
    ArrayList = 8,
    Array = 9,
}
