using Engine.Core;
using Engine.Ui;

namespace Client.Battle.Presentation;

/// <summary>
/// Replays a pooled effect's widget tweens each time it is taken out: every tween plays forward when the object is
/// enabled and goes back to its start when it is disabled, list by list in field order.
/// </summary>
public sealed class CFX_TweenReuse : Component
{
    public List<UiTweener> tween = [];
    public List<UiTweener> tween2 = [];
    public List<UiTweener> tween3 = [];
    public List<UiTweener> tween4 = [];
    public List<UiTweener> tween5 = [];
    public List<UiTweener> tween6 = [];
    public List<UiTweener> tween7 = [];
    public List<UiTweener> tween8 = [];

    protected override void OnEnable() => ForEach(static t => t.PlayForward());

    protected override void OnDisable() => ForEach(static t => t.ResetToBeginning());

    private void ForEach(Action<UiTweener> step)
    {
        foreach (var list in (ReadOnlySpan<List<UiTweener>>)[tween, tween2, tween3, tween4, tween5, tween6, tween7, tween8])
        {
            foreach (var t in list)
            {
                if (!IsNone(t))
                {
                    step(t);
                }
            }
        }
    }
}
