using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>The countermeasure exchange between the two ships (the script decides which reach this ship).</summary>
public sealed partial class MotherShipData
{
    /// <summary>
    /// Applies a countermeasure to this ship and its side, kinds 1 to 8 (v = effect value, s = effect-on-self
    /// value); any other kind changes nothing. Recovery changes are not clamped and may go negative.
    /// </summary>
    public void AdjustAfterEcm(ECMInfo ecmInfo)
    {
        ArgumentNullException.ThrowIfNull(ecmInfo);
        var v = ecmInfo.effectValue;
        var share = GlobalShareFightData.Instance;
        var isLeft = sideType == SideType.Left;
        switch ((int)ecmInfo.ecmType)
        {
            case 1:
                Cut(GetProp<float>(ShipProp.atkShipPower), v);
                break;
            case 2:
                Cut(GetProp<float>(FightProp.atk), v);
                break;
            case 3:
                curMoralRecover -= v;
                if (Other(share, isLeft) is { } robbed)
                {
                    robbed.curMoralRecover -= ecmInfo.effectSelfValue;
                }

                break;
            case 4:
                curMoralRecover -= v;
                if (Other(share, isLeft) is { } gainer)
                {
                    gainer.curMoralRecover += v;
                }

                break;
            case 5:
                foreach (var skill in skills)
                {
                    skill.moralUse *= 1f + (v / 1000f);
                }

                break;
            case 6:
                foreach (var skill in skills)
                {
                    skill.triggerCd *= 1f + (v / 1000f);
                }

                break;
            case 7:
                foreach (var hero in (isLeft ? share.leftHeros : share.rightHeros).Values)
                {
                    foreach (var skill in hero.skills)
                    {
                        skill.triggerRate *= 1f - (v / 1000f);
                    }
                }

                break;
            case 8:
                foreach (var hero in (isLeft ? share.leftHeros : share.rightHeros).Values)
                {
                    hero.curHuiFuAdd -= v / 1000f;
                }

                foreach (var squad in (isLeft ? share.leftSoliders : share.rightSoliders).Values)
                {
                    foreach (var soldier in squad)
                    {
                        soldier.curHuiFuAdd -= v / 1000f;
                    }
                }

                break;
        }
    }

    private static MotherShipData? Other(GlobalShareFightData share, bool isLeft) => isLeft ? share.rightMotherShip : share.leftMotherShip;

    // A ship without the entry (the table constructor makes none) is logged by the bag and left alone.
    private static void Cut(Property<float>? entry, int v)
    {
        if (entry == null)
        {
            return;
        }

        var floor = FireFloor();
        entry.Value *= Math.Max(1f - (v / 1000f), floor);
    }

    private static float FireFloor()
    {
        var value = ScriptRuntimeManager.Invoke("SystemDataContant", [new("calShipFireMixLimit", InvokeType.Property)]);
        if (value is float floor)
        {
            return floor;
        }

        Log.Error("The script's SystemDataContant.calShipFireMixLimit is " + (value?.GetType().Name ?? "none") + ", not a float; no floor applies.");
        return 0f;
    }
}
