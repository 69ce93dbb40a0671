namespace Client.Battle.Presentation;

/// <summary>One entry of the pooled pop-up renderer: its clock and the draw call lent by the pool.</summary>
public class BasePopEntry
{
    public float curStartTimePoint;
    public float curRuningTime;
    public float totalRuningTime;
    public BaseMeshDrawCall? drawcall;

    /// <summary>Appends the entry's glyph quads to the draw call's lists; nothing here.</summary>
    public virtual void Fill(mPopEntryManager manager)
    {
    }
}
