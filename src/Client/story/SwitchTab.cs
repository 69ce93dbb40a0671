using Engine.Core;

namespace Client.Story;

/// <summary>Tab pages: shows the content of every tab of one name and hides the rest.</summary>
public sealed class SwitchTab : Component
{
    [Serializable]
    public sealed class TabUnit
    {
        public string tabName = "";
        public SceneObject? tabContent;
    }

    public TabUnit?[] tabUnits = [];

    /// <summary>Shows every tab named <paramref name="tabName"/> (none when no tab has that name).</summary>
    public void ChoseOneTab(string tabName)
    {
        mReset();
        foreach (var unit in tabUnits)
        {
            if (unit != null && unit.tabName == tabName && !IsNone(unit.tabContent))
            {
                unit.tabContent.SetActive(true);
            }
        }
    }

    public void mReset()
    {
        foreach (var unit in tabUnits)
        {
            if (unit != null && !IsNone(unit.tabContent))
            {
                unit.tabContent.SetActive(false);
            }
        }
    }

    protected override void Awake() => mReset();
}
