using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// The staggered entrance of a side: its armies enter one after another on the cumulative
/// <see cref="SpawnInterval"/> schedule, counted down by the engine's fixed step once per frame, each with the
/// entrance effect; the finish callback runs on the frame after the last one and the manager removes itself.
/// Main thread only.
/// </summary>
public sealed class WarmFightAnimationLogicMgr : Component
{
    public const string EntranceEffect = "battle/Fx/jiniangdengchang";
    public const string TooManyArmies = "我记得最多上阵准备了6机娘的吧";

    private static WarmFightAnimationLogicMgr? instance;
    private static bool reportedTooMany;

    public SideControl? sideControl;
    public ArmyData[] armyDatas = [];
    public int theNumOfArmyNeedSpawn;
    public Action? warmFinishSignal;
    public bool canStart;
    public bool canFinish;
    public int curSpawnArmyNum;
    public float timer;
    public bool isCreating;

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

    /// <summary>
    /// Seconds from the first army's entrance to army <paramref name="i"/>'s (0, 0.3, 0.6, 0.8, 1.0, 1.1 by
    /// default); any other index is an error line (once) and 0.
    /// </summary>
    public static float SpawnInterval(int i)
    {
        var total = FixSystemDataContant.fxStartToFirst;
        switch (i)
        {
            case 0:
                return total;
            case 1:
                return total + FixSystemDataContant.fxFirstToSecond;
            case 2:
                return total + FixSystemDataContant.fxFirstToSecond + FixSystemDataContant.fxSecondToThird;
            case 3:
                return total + FixSystemDataContant.fxFirstToSecond + FixSystemDataContant.fxSecondToThird + FixSystemDataContant.fxThirdToFifth;
            case 4:
                return total + FixSystemDataContant.fxFirstToSecond + FixSystemDataContant.fxSecondToThird + FixSystemDataContant.fxThirdToFifth
                    + FixSystemDataContant.fxFifthToSixth;
            case 5:
                return total + FixSystemDataContant.fxFirstToSecond + FixSystemDataContant.fxSecondToThird + FixSystemDataContant.fxThirdToFifth
                    + FixSystemDataContant.fxFifthToSixth + FixSystemDataContant.fxSixthToSeventh;
            default:
                // A seventh army and on enter one per frame; saying so once per run is enough.
                if (!reportedTooMany)
                {
                    reportedTooMany = true;
                    Log.Error(TooManyArmies);
                }

                return 0f;
        }
    }

    /// <summary>Starts (or, while one runs, replaces) the entrance of <paramref name="armies"/> on <paramref name="side"/>.</summary>
    public void StartWarmFightAnimation(SideControl side, ArmyData[] armies, Action? finish)
    {
        canStart = true;
        canFinish = false;
        sideControl = side;
        armyDatas = armies ?? [];
        warmFinishSignal = finish;
        theNumOfArmyNeedSpawn = armyDatas.Length;
    }

    /// <summary>Forgets the once-only report, so each run says it again.</summary>
    public static void ForgetReported() => reportedTooMany = false;

    protected override void Update()
    {
        if (!canStart || done)
        {
            return;
        }

        timer -= Time.FixedDeltaTime;
        if (timer < 0f && !canFinish && curSpawnArmyNum < theNumOfArmyNeedSpawn)
        {
            var army = sideControl?.SetOneArmy(armyDatas[curSpawnArmyNum]);
            SpawnEntranceEffect(army);
            curSpawnArmyNum++;
            isCreating = false;
        }

        if (canFinish)
        {
            Finish();
            return;
        }

        if (!isCreating)
        {
            if (curSpawnArmyNum < theNumOfArmyNeedSpawn)
            {
                isCreating = true;
                var i = curSpawnArmyNum;
                timer = i == 0 ? SpawnInterval(0) : SpawnInterval(i) - SpawnInterval(i - 1);
            }
            else
            {
                canFinish = true;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void SpawnEntranceEffect(ArmyControlV2? army)
    {
        if (army is null || IsNone(army) || HotResources.Load(EntranceEffect) is not SceneObject template)
        {
            return;
        }

        var effect = Instantiate(template);
        effect.Transform.SetParent(army.Transform, false);
        effect.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        effect.Transform.LocalScale = System.Numerics.Vector3.One;
        effect.Layer = army.SceneObject.Layer;
    }

    // Gone before the callback runs, so a callback that starts the next side's entrance gets a fresh one.
    private void Finish()
    {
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
}
