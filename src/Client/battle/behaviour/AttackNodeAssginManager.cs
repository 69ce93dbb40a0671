using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>
/// The attack-cell queue: requests are answered in order, at most <c>seq_num</c> (5) a frame, so a burst of units
/// starting to attack in one frame spreads its cost. Lives in the battle scene; made on first use, or asleep by the battle builder. Main thread only.
/// </summary>
public sealed class AttackNodeAssginManager : Component
{
    private const int RequestsPerUnit = 2;

    public AssginAttackNodeRequest? cur_request;
    public Queue<AssginAttackNodeRequest> request = new();
    public int index;

    private readonly Stack<AssginAttackNodeRequest> spare = new();

    /// <summary>The manager of the running scene: the known one (woken if asleep), else the first in the scene, else a new one.</summary>
    public static AttackNodeAssginManager Instance
    {
        get
        {
            var session = BattleSession.Current;
            if (!IsNone(session.AttackNodes))
            {
                var known = session.AttackNodes!;
                if (!known.SceneObject.ActiveSelf)
                {
                    known.SceneObject.SetActive(true);
                }

                return known;
            }

            var made = SceneObject.FindObjectOfType<AttackNodeAssginManager>()
                ?? new SceneObject(nameof(AttackNodeAssginManager)).AddComponent<AttackNodeAssginManager>();
            made.Reserve(ArmyManager.Current?.normalList.Count ?? 0);
            session.AttackNodes = made;
            return made;
        }
    }

    /// <summary>
    /// A manager made ahead for the battle, asleep until its first use wakes it: that use then neither searches the
    /// scene nor changes when the manager joins the frame's updates, so the battle runs as with one made there.
    /// </summary>
    public static AttackNodeAssginManager MakeAsleep(int units)
    {
        var obj = new SceneObject(nameof(AttackNodeAssginManager));
        obj.SetActive(false);
        var made = obj.AddComponent<AttackNodeAssginManager>();
        made.Reserve(units);
        return made;
    }

    /// <summary>
    /// Queues a request and returns its unfinished answer at once: the state's own answer, renewed, so an earlier
    /// answer of that state is no longer written by a request still queued for it.
    /// </summary>
    public AssginAttackNodeResult Request_AssginAttackNode(NormalControl owner, AttackSoliderStateV4 curAttackState)
    {
        ArgumentNullException.ThrowIfNull(curAttackState);
        var entry = spare.Count > 0 ? spare.Pop() : new AssginAttackNodeRequest();
        entry.owner = owner;
        entry.cur_AttackState = curAttackState;
        entry.result = curAttackState.attackNodeAnswer;
        entry.round = entry.result.Renew();
        request.Enqueue(entry);
        return entry.result;
    }

    protected override void Update()
    {
        if (request.Count > 0)
        {
            handleRequest();
        }
    }

    /// <summary>Answers up to five requests; one whose owner is gone is skipped, still counting toward the five.</summary>
    public void handleRequest()
    {
        index = 0;
        while (request.Count > 0 && index < GlobalFightConfig.FightConfig.seq_num)
        {
            index++;
            cur_request = request.Dequeue();
            var owner = cur_request.owner;
            if (IsNone(owner))
            {
                Debugger.Log("this? ");
            }
            else
            {
                // A stale request is still answered, so the rolls of the battle stay in the same order.
                var node = Answer(owner!, cur_request.cur_AttackState);
                if (cur_request.round == cur_request.result.round)
                {
                    cur_request.result.isFinish = true;
                    cur_request.result.attackNode = node;
                }
            }

            Recycle(cur_request);
        }

        cur_request = null;
    }

    /// <summary>
    /// Makes room for two requests per unit ahead (a unit may ask again before its request is answered, five a
    /// frame), so a fight whose queue peaks late never allocates in a tick (done when the manager is first asked for,
    /// with the battle's units standing).
    /// </summary>
    public void Reserve(int units)
    {
        var room = RequestsPerUnit * units;
        request.EnsureCapacity(room);
        spare.EnsureCapacity(room);
        while (spare.Count < room)
        {
            spare.Push(new AssginAttackNodeRequest());
        }
    }

    private void Recycle(AssginAttackNodeRequest used)
    {
        used.owner = null;
        used.cur_AttackState = null;
        spare.Push(used);
    }

    private static mNode? Answer(NormalControl owner, AttackSoliderStateV4? state)
    {
        // A unit recycled to its pool has no stats, and a gone target has no cell: both answer none.
        if (owner.fightData is not { } data || IsNone(owner.curEnemy) || mMapModel.Current is not { } grid)
        {
            return null;
        }

        return grid.GetAttackNodeV4(owner.curEnemy!, owner, state, data.ai_Type, data.curfireRange);
    }
}
