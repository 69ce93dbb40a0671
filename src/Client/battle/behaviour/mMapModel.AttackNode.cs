using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;

namespace Client.Battle.Behaviour;

/// <summary>The choice of an attack cell: melee in or next to the target's row, ranged within an angle of the row.</summary>
public sealed partial class mMapModel
{
    /// <summary>The attacker's cell to strike <paramref name="self"/> from, or none; other AI types get none.</summary>
    public mNode? GetAttackNodeV4(NormalControl self, NormalControl attacker, AttackSoliderStateV4? attacker_curState, AIType attacker_AI, float fireRange) =>
        attacker_AI switch
        {
            AIType.YuanCheng => get_attackNode_forYuanCheng_V3(self, attacker, attacker_curState, fireRange),
            AIType.JinZhang => get_attackNode_forJinZhan_V3(self, attacker, attacker_curState),
            _ => null,
        };

    /// <summary>Keeps the current cell while the attacker stands within reach and the cell is free; else picks one.</summary>
    public mNode? get_attackNode_forJinZhan_V3(NormalControl self, NormalControl attacker, AttackSoliderStateV4? attacker_curState)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(attacker);
        var target = CellUnder(self);
        var standing = CellUnder(attacker);
        var current = attacker_curState?.curAttackNode;
        if (current is not null && in_attackArea_forJinZhan(target, standing, self.solider_Meta_Info, attacker.solider_Meta_Info)
            && current.CanBeAttackNode(attacker))
        {
            return current;
        }

        return assigin_attackNode_forJinZhan_V4(target, attacker, standing, self.solider_Meta_Info, attacker.solider_Meta_Info);
    }

    /// <summary>
    /// w + 1 columns from the target toward the attacker; when that cell is out or taken, one alternative drawn from
    /// three (the far side, or one row nearer or farther), and none when that one fails too.
    /// </summary>
    public mNode? assigin_attackNode_forJinZhan_V4(mNode self, NormalControl attacker_controller, mNode attacker, Solider_Meta_Info? self_data, Solider_Meta_Info? attacker_data)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(attacker);
        _ = self_data;
        var reach = Reach(attacker_data) + 1;
        var d = attacker.col < self.col ? -reach : reach;
        if (FreeCell(self.row, self.col + d, attacker_controller) is { } first)
        {
            return first;
        }

        var v = attacker.row < self.row ? -1 : 1;
        return SkillManager.Instance.Range(0, 3) switch
        {
            0 => FreeCell(self.row, self.col - d, attacker_controller),
            1 => FreeCell(self.row + v, self.col + d, attacker_controller),
            _ => FreeCell(self.row - v, self.col - d, attacker_controller),
        };
    }

    /// <summary>The attacker stands within its reach of the target: w + 1 columns and one row.</summary>
    public bool in_attackArea_forJinZhan(mNode self, mNode attacker, Solider_Meta_Info? self_data, Solider_Meta_Info? attacker_data)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(attacker);
        _ = self_data;
        return Math.Abs(self.col - attacker.col) <= Reach(attacker_data) + 1 && Math.Abs(self.row - attacker.row) <= 1;
    }

    /// <summary>Keeps the current cell while the attacker may shoot from where it stands; else the nearest free cell in range.</summary>
    public mNode? get_attackNode_forYuanCheng_V3(NormalControl self, NormalControl attacker, AttackSoliderStateV4? attacker_curState, float fireRange)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(attacker);
        var target = CellUnder(self);
        var standing = CellUnder(attacker);
        var current = attacker_curState?.curAttackNode;
        if (current is not null && in_attackArea_forYuanCheng(target, standing, fireRange) && current.CanBeAttackNode(attacker))
        {
            return current;
        }

        return assign_attackNode_forYuanCheng_V3(target, standing, attacker, fireRange);
    }

    /// <summary>The free cell in range nearest the attacker's cell (a minimum scan; the first of equals wins).</summary>
    public mNode? assign_attackNode_forYuanCheng_V3(mNode selfNode, mNode attackerNode, NormalControl attacker, float fireRange)
    {
        ArgumentNullException.ThrowIfNull(attackerNode);
        var candidates = get_allAttack_nodeList_forYuanCheng(selfNode, attackerNode, attacker, fireRange);
        mNode? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var distance = Vector2.DistanceSquared(candidates[i].position, attackerNode.position);
            if (best is null || distance < bestDistance)
            {
                best = candidates[i];
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>Every free cell in range, on all rows between the target's and the attacker's columns, in the shared list.</summary>
    public List<mNode> get_allAttack_nodeList_forYuanCheng(mNode selfNode, mNode attackerNode, NormalControl attacker, float fireRange)
    {
        ArgumentNullException.ThrowIfNull(selfNode);
        ArgumentNullException.ThrowIfNull(attackerNode);
        var list = _nodes;
        list.Clear();
        var grid = nodes ?? Init();
        var from = Math.Min(selfNode.col, attackerNode.col);
        var to = Math.Max(selfNode.col, attackerNode.col);
        // A cell in the area lies at most R sin(half angle) above or below the target; every cell of a row has the
        // same height, so rows farther off are skipped whole.
        var reach = fireRange * MathF.Sin(CeHua_FightConfig.yuanCheng_MaxAttackAngle / 2f * GlobalFightConfig.MapConfig.DegToRad);
        for (var r = 0; r < grid.Length; r++)
        {
            if (MathF.Abs(grid[r][0].position.Y - selfNode.position.Y) > reach + 0.001f)
            {
                continue;
            }

            for (var c = from; c <= to; c++)
            {
                var cell = grid[r][c];
                if (cell.CanBeAttackNode(attacker) && in_attackArea_forYuanCheng(selfNode, cell, fireRange))
                {
                    list.Add(cell);
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Within the fire range of the target and within half the ranged angle (15 degrees) of the horizontal through
    /// it, on either side; the target's own cell counts as straight up and is never in the area.
    /// </summary>
    public bool in_attackArea_forYuanCheng(mNode selfNode, mNode attackNode, float fireRange)
    {
        ArgumentNullException.ThrowIfNull(selfNode);
        ArgumentNullException.ThrowIfNull(attackNode);
        var v = attackNode.position - selfNode.position;
        if (v.LengthSquared() > fireRange * fireRange)
        {
            return false;
        }

        // Within the half angle of the horizontal on either side: |y| <= |x| tan(half), the angle test without a
        // square root or arc cosine per cell; the zero vector (straight up by convention) fails it.
        if (v == Vector2.Zero)
        {
            return false;
        }

        var half = CeHua_FightConfig.yuanCheng_MaxAttackAngle / 2f;
        return MathF.Abs(v.Y) <= MathF.Abs(v.X) * MathF.Tan(half * GlobalFightConfig.MapConfig.DegToRad);
    }

    private static int Reach(Solider_Meta_Info? profile) => profile?.normalAttakWidth_jinZhan ?? 1;

    private mNode? FreeCell(int row, int col, NormalControl attacker) =>
        IsInBounds(row, col) && Node(row, col) is var cell && cell.CanBeAttackNode(attacker) ? cell : null;

    private mNode CellUnder(NormalControl unit)
    {
        var p = unit.Transform.Position;
        return GetNode(new Vector2(p.X, p.Y));
    }
}
