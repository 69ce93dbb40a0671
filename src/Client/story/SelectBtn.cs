using Engine.Core;

namespace Client.Story;

/// <summary>One choice of a radio group: shows its selected or its unselected look.</summary>
public sealed class SelectBtn : Component
{
    private bool reportedNoSelect;

    public int index;
    public SceneObject? noSelect;
    public SceneObject? select;
    public int startAt;
    public int endAt;

    /// <summary>Shows the selected look when <paramref name="sel"/>; a choice without its selected look logs once and does nothing.</summary>
    public void SelectChange(bool sel)
    {
        if (IsNone(select))
        {
            if (!reportedNoSelect)
            {
                reportedNoSelect = true;
                Log.Error("SelectBtn on " + SceneObject.Name + " has no selected look");
            }

            return;
        }

        select.SetActive(sel);
        if (!IsNone(noSelect))
        {
            noSelect.SetActive(!sel);
        }
    }
}
