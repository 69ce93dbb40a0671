using Engine.Ui;

/// <summary>A script comparer of UI pictures: narrower first; it notes the names of each pair in the order it got them.</summary>
public sealed class HotImageComparer : IComparer<UiSprite>
{
    public List<string> Calls = [];

    public int Compare(UiSprite? x, UiSprite? y)
    {
        Calls.Add(x?.Name + "<" + y?.Name);
        return (x?.Size.X ?? 0f).CompareTo(y?.Size.X ?? 0f);
    }
}
