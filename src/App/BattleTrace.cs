using System.Globalization;
using System.Numerics;
using System.Text;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace App;

/// <summary>
/// Ticks the level flow (and with it the battle) each frame and writes, once a second of battle time, one line per
/// army (its state, the enemy army it chose and that army's threat for it) and one per mother ship (its morale);
/// between them the skill system's lines: every cast, command, target set, cooldown and effect. Taken attack cells
/// are marked under their units.
/// </summary>
internal sealed class BattleTrace : Component
{
    private readonly List<string> lines = [];
    private readonly Dictionary<NormalControl, SpriteRenderer> marks = [];
    private float sinceLine;
    private int seconds;

    /// <summary>Where the lines go as they are written; none keeps them only in <see cref="Lines"/>.</summary>
    public TextWriter? Output { get; set; }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Writes one line of the trace (the skill system's lines come here).</summary>
    public void WriteLine(string line)
    {
        lines.Add(line);
        Output?.WriteLine(line);
    }

    /// <summary>
    /// How many living units strike; each of them that does not stand on a cell it holds, or whose cell does not fit
    /// its target, goes into <paramref name="offCell"/> with the reason.
    /// </summary>
    public static int Striking(Dictionary<NormalControl, string> offCell)
    {
        ArgumentNullException.ThrowIfNull(offCell);
        var striking = 0;
        foreach (var unit in Units())
        {
            if (unit.fsm?.curState is not AttackSoliderStateV4 { curAttackSubState: AttackSubState.attack } attack)
            {
                continue;
            }

            striking++;
            var cell = unit.selfNode;
            if (cell is null || !cell.owners.Contains(unit) || !cell.Equals(attack.curAttackNode) || unit.curEnemy?.selfNode is not { } target)
            {
                offCell[unit] = "does not hold its attack cell";
            }
            else if (unit.fightData!.ai_Type == AIType.JinZhang ? Math.Abs(cell.row - target.row) > 1 : !mMapModel.Current!.in_attackArea_forYuanCheng(target, cell, unit.fightData.curfireRange))
            {
                offCell[unit] = "on " + cell + " cannot strike " + unit.curEnemy.Name + " on " + target;
            }
        }

        return striking;
    }

    protected override void Update()
    {
        CurLevelStateManagerV2.Instance?.Update();

        // The numbers are drawn by the presentation; the trace only keeps the queue from growing.
        mPopEntryManagerV2.Instance.ClearEntries();
        sinceLine += Time.DeltaTime;
        if (sinceLine >= 1f)
        {
            sinceLine -= 1f;
            seconds++;
            WriteSecond();
        }
    }

    protected override void LateUpdate()
    {
        // The fallen leave the armies; their marks go out with them.
        foreach (var mark in marks.Values)
        {
            mark.Enabled = false;
        }

        foreach (var unit in Units())
        {
            if (!marks.TryGetValue(unit, out var mark))
            {
                mark = Mark(unit);
                marks[unit] = mark;
            }

            var holds = unit.fsm?.curState is AttackSoliderStateV4 { curAttackSubState: AttackSubState.attack, curAttackNode: { } cell };
            mark.Enabled = holds;
            if (holds)
            {
                var at = ((AttackSoliderStateV4)unit.fsm!.curState!).curAttackNode!.position;
                mark.Transform.Position = new Vector3(at, 0f);
            }
        }
    }

    private void WriteSecond()
    {
        if (ArmyManager.Current is not { } driver)
        {
            return;
        }

        foreach (var side in driver.sides)
        {
            foreach (var army in side.allArmyList)
            {
                WriteLine(Describe(army));
            }
        }

        foreach (var ship in driver.motherShips)
        {
            if (ship.motherShipData is { } data)
            {
                WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seconds,3}s {data.sideType,-5} ship {ship.Name} morale {data.curMorale:0.#}/{data.curMoralLimit:0.#} next skill {ship.curAutoSkillCursor}"));
            }
        }
    }

    private string Describe(ArmyControlV2 army)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{seconds,3}s {army.armyData!.sideType,-5} army {army.Name} {army.fsm?.curStateName}");
        ArmyControlV2? enemy = army.curArmyEnemy;
        if (army.fsm?.curState is SearchEnemyStateV3 search)
        {
            text.Append('/').Append(search.curState);
            enemy = search.tmpGoal;
        }

        if (enemy is null || IsNone(enemy))
        {
            return text.Append(" enemy none").ToString();
        }

        text.Append(" enemy ").Append(enemy.Name);
        text.Append(" threat ").Append(army.threatMagr is { } table && table.TryGetThreat(enemy, out var threat) ? threat.ToString(CultureInfo.InvariantCulture) : "none");
        var centre = army.messCenter;
        text.Append(CultureInfo.InvariantCulture, $" at ({centre.X:0.00}, {centre.Y:0.00})");
        return text.ToString();
    }

    private static IEnumerable<NormalControl> Units()
    {
        if (ArmyManager.Current is not { } driver)
        {
            yield break;
        }

        foreach (var side in driver.sides)
        {
            foreach (var army in side.allArmyList)
            {
                foreach (var unit in army.nomalControlList)
                {
                    yield return unit;
                }
            }
        }
    }

    private static Sprite? square;

    // A plain white square of one world unit.
    private static Sprite Square => square ??= Sprite.Create(ProceduralArt.Gradient(4, 4, Color.White, Color.White), 4f);

    private static SpriteRenderer Mark(NormalControl unit)
    {
        var obj = new SceneObject(unit.Name + ":cell");
        obj.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        var mark = obj.AddComponent<SpriteRenderer>();
        mark.Sprite = Square;
        mark.SortingLayerName = SortingLayers.Environment;
        mark.SortingOrder = 1;
        var side = unit.armyControlV2?.armyData?.sideType ?? SideType.Left;
        mark.Color = side == SideType.Left ? new Color(0.2f, 0.4f, 0.9f, 0.45f) : new Color(0.9f, 0.3f, 0.2f, 0.45f);
        return mark;
    }
}
