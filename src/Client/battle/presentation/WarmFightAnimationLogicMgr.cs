using Client.Battle.Model;
using Engine.Core;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// The staggered entrance of a side: places its armies one after another on the engine's fixed step, each after a
/// short pause, then reports once and removes itself. Main thread only.
/// </summary>
public sealed class WarmFightAnimationLogicMgr : Component
{
    // Pause before each army, by index: a little rhythm instead of a flat beat.
    private static readonly float[] Pauses = [0.1f, 0.15f, 0.2f];

    private static WarmFightAnimationLogicMgr? instance;

    private SideControl? sideControl;
    private ArmyData[] armyDatas = [];
    private Action? warmFinishSignal;
    private int next;
    private float waited;
    private bool running;
    private bool done;

    /// <summary>The entrance component in the scene, or a new one on an object named after the type.</summary>
    public static WarmFightAnimationLogicMgr Instance
    {
        get
        {
            if (IsNone(instance))
            {
                // One that has finished is still found until the end of its frame; it does not count.
                instance = SceneObject.FindObjectOfType<WarmFightAnimationLogicMgr>();
                if (instance is null || instance.done)
                {
                    instance = new SceneObject(nameof(WarmFightAnimationLogicMgr)).AddComponent<WarmFightAnimationLogicMgr>();
                }
            }

            return instance!;
        }
    }

    /// <summary>The pause before the army at <paramref name="index"/> is placed.</summary>
    public static float PauseBefore(int index) => Pauses[index % Pauses.Length];

    public void StartWarmFightAnimation(SideControl sideControl, ArmyData[] armyDatas, Action? warmFinishSignal)
    {
        this.sideControl = sideControl;
        this.armyDatas = armyDatas ?? [];
        this.warmFinishSignal = warmFinishSignal;
        next = 0;
        waited = 0f;
        running = true;
    }

    protected override void FixedUpdate()
    {
        if (!running)
        {
            return;
        }

        if (next < armyDatas.Length)
        {
            waited += Time.FixedDeltaTime;
            if (waited < PauseBefore(next))
            {
                return;
            }

            waited = 0f;
            sideControl?.SetOneArmy(armyDatas[next++]);
            return;
        }

        // Gone before the callback runs, so a callback that starts the next side's entrance gets a fresh one.
        running = false;
        done = true;
        var finish = warmFinishSignal;
        warmFinishSignal = null;
        if (instance == this)
        {
            instance = null;
        }

        Destroy(SceneObject);
        finish?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
