using System.Collections;
using Engine.Core;
using Engine.Ui;

namespace Client.Story;

/// <summary>
/// A radio group: a click on another choice selects it and calls <see cref="callBack"/> with its index before the
/// looks change; a click on the selected one does nothing; <see cref="SetIndex"/> changes the look without it.
/// </summary>
public sealed class SelectGroup : Component
{
    private Action<SceneObject>? clickHandler;

    public SelectBtn?[] selects = [];
    public int nowSelect;
    public Action<int>? callBack;

    /// <summary>Makes every choice's click select it (replacing an earlier click handler), then shows the selection.</summary>
    public void addUIEventListener()
    {
        clickHandler ??= BtnClick;
        foreach (var entry in selects)
        {
            if (!IsNone(entry))
            {
                UiEventListener.Get(entry.SceneObject).onClick = clickHandler;
            }
        }

        ChangeSelect();
    }

    public void BtnClick(SceneObject goObj)
    {
        if (IsNone(goObj) || goObj.GetComponent<SelectBtn>() is not { } btn)
        {
            return;
        }

        var index = btn.index;
        if (index == nowSelect)
        {
            return;
        }

        nowSelect = index;
        callBack?.Invoke(index);
        ChangeSelect();
    }

    public void SetIndex(int index)
    {
        nowSelect = index;
        ChangeSelect();
    }

    public void ChangeSelect()
    {
        foreach (var entry in selects)
        {
            if (!IsNone(entry))
            {
                entry.SelectChange(nowSelect == entry.index);
            }
        }
    }

    protected override IEnumerator? Start()
    {
        addUIEventListener();
        return null;
    }
}
