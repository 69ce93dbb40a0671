/*
 * Shows an effect copy at a position and picks its draw layer once. Show places and mirrors the
 * copy, and the first Update after it runs the layering step, so the position, size, flags and
 * goals must be set before then. The layer and order chosen there are not recomputed as units
 * move.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// An effect over an area: on the ground it lies on the Environment layer; otherwise, on its first tick, it draws one
/// step over the front-most unit it covers (by rectangle, or its goals), on the FX layer when it covers none.
/// </summary>
public class SkillAreanEffectV2 : ISkillEffect
{
    public Vector3 pos;
    public bool isFacingRight;
    public bool isGround;
    public bool isArenaJudge;
    public List<NormalControl> goals = [];
    public float width;
    public float height;
    public bool isFindTargs;

    internal override void ResetRecord()
    {
        base.ResetRecord();
        pos = default;
        isFacingRight = false;
        isGround = false;
        isArenaJudge = false;
        goals.Clear();
        width = 0f;
        height = 0f;
        isFindTargs = false;
    }

    public override void Show()
    {
        base.Show();
        isFindTargs = false;
        if (fx is not null)
        {
            fx.Transform.Position = pos;
            fx.Transform.Rotation = Quaternion.Identity;
            // Facing left mirrors the copy through a negative X scale. The scale is written in
            // both cases, so a reused copy does not keep its earlier facing.
            fx.Transform.LocalScale = new Vector3(isFacingRight ? 1f : -1f, 1f, 1f);
        }
    }

    public override void Update()
    {
        base.Update();
        // The flag is set before the call, so layering is tried once per Show even when it returns
        // early. A paused effect is still layered, since the pause only stops the base's
        // countdown.
        if (!isFindTargs)
        {
            isFindTargs = true;
            Layer();
        }
    }

    // The layering step: the highest base order among the covered units, plus one draw step.
    private void Layer()
    {
        if (fx is null || layers is null)
        {
            return;
        }

        if (isGround)
        {
            layers.SetBaseRenderLayer(SortingLayerName.Environment);
            return;
        }

        layers.SetBaseRenderLayer(SortingLayerName.Army);
        var found = false;
        // Starts below any real order so that negative orders count too; found keeps this start
        // value from being used when nothing is covered.
        var highest = int.MinValue;
        if (isArenaJudge)
        {
            var at = fx.Transform.Position;
            foreach (var side in ArmyManager.Current?.sides ?? [])
            {
                foreach (var army in side.allArmyList)
                {
                    foreach (var unit in army.nomalControlList)
                    {
                        var p = unit.Transform.Position;
                        // Width and height are full extents centred on the effect, edges included:
                        // at X 10 with width 4, units from 8 to 12 are covered. Only the unit's
                        // position is tested, not its size, and units of every side count.
                        if (MathF.Abs(p.X - at.X) <= width / 2f && MathF.Abs(p.Y - at.Y) <= height / 2f)
                        {
                            found = true;
                            highest = Math.Max(highest, unit.curBaseRenderOrder);
                        }
                    }
                }
            }
        }
        else
        {
            foreach (var unit in goals)
            {
                if (!EngineObject.IsNone(unit))
                {
                    found = true;
                    highest = Math.Max(highest, unit.curBaseRenderOrder);
                }
            }
        }

        if (!found)
        {
            layers.SetBaseRenderLayer(SortingLayerName.FX);
            if (Debugger.Enabled)
            {
                Debugger.Log("area effect " + fxName + " covers no unit");
            }

            return;
        }

        // With covered units at orders 30 and 50, the effect gets 50 plus FxRenderIndex.
        layers.SetBaseRenderOrder(highest + GlobalFightConfig.FxRenderIndex);
        if (Debugger.Enabled)
        {
            Debugger.Log("area effect " + fxName + " over order " + highest);
        }
    }
}
