using System.Numerics;

namespace Client.Battle.Presentation;

/// <summary>
/// The floating-number manager. For now it records the numbers queued (kinds 0 to 4 with their integer value, the
/// others with 0) and counts every kind ever queued, which clearing the queue leaves alone; the presentation
/// replaces the body, not the callers.
/// </summary>
public sealed class mPopEntryManagerV2
{
    private static mPopEntryManagerV2? instance;
    private readonly List<PopEntry> entries = [];
    private readonly int[] tally = new int[Enum.GetValues<PopEntryType>().Length];

    public static mPopEntryManagerV2 Instance
    {
        get => instance ??= new mPopEntryManagerV2();
        set => instance = value;
    }

    /// <summary>Numbers queued since the last <see cref="ClearEntries"/>, oldest first.</summary>
    public IReadOnlyList<PopEntry> Entries => entries;

    /// <summary>Queues one number; the value is an integer for kinds 0 to 4 (boxed by the caller only when needed).</summary>
    public void AddEntry(Vector3 pos, bool isFacingRight, PopEntryType type, int value)
    {
        entries.Add(new PopEntry(pos, isFacingRight, type, value));
        if ((uint)type < (uint)tally.Length)
        {
            tally[(int)type]++;
        }
    }

    /// <summary>The script's form, with the value as an object.</summary>
    public void AddEntry(Vector3 pos, bool isFacingRight, PopEntryType type, object? value) =>
        AddEntry(pos, isFacingRight, type, value is int number ? number : 0);

    public void ClearEntries() => entries.Clear();

    /// <summary>How many numbers of <paramref name="type"/> were queued since this manager was made.</summary>
    public int Tally(PopEntryType type) => (uint)type < (uint)tally.Length ? tally[(int)type] : 0;
}
