using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Transforms;
using Engine.Ui;

namespace Client.Story;

/// <summary>
/// A numbered centring strip: its children are named "1", "2", ... and the child centred is kept
/// <see cref="offset"/> away from both ends. Where to go on a switch is the script's answer alone.
/// </summary>
public sealed class UICenterOnSwitch : UiCenterOnChild
{
    public const string SwitchClass = "HotTool";
    public const string SwitchMethod = "UICenterOnSwitch_Switch";

    public int offset = 3;

    /// <summary>
    /// Moves to the script's choice when it lies more than <see cref="offset"/> from the centred child.
    /// <paramref name="toNext"/> contributes nothing: the script's result decides the target.
    /// </summary>
    public void Switch(bool toNext)
    {
        _ = toNext;
        var count = Transform.ChildCount;
        if (count == 0)
        {
            return;
        }

        var a = 1;
        if (centeredObject is { } centred && !ChildNumbers.TryRead(centred, nameof(UICenterOnSwitch), out a))
        {
            return;
        }

        if (ScriptRuntimeManager.Invoke(SwitchClass, [new(SwitchMethod, InvokeType.Method)]) is not int b)
        {
            Log.Error(nameof(UICenterOnSwitch) + ": " + SwitchClass + "." + SwitchMethod + " gave no int");
            return;
        }

        if (Math.Abs(b - a) > offset && ChildNumbers.Find(Transform, Math.Clamp(b + offset, 1, count)) is { } target)
        {
            CenterOn(target, Vector3.Zero);
        }
    }

    /// <summary>Centres on the child of <paramref name="center"/>'s number kept within [offset + 1, count − offset].</summary>
    public override void CenterOn(Transform center, Vector3 panelCenter)
    {
        ArgumentNullException.ThrowIfNull(center);
        if (!ChildNumbers.TryRead(center.SceneObject, nameof(UICenterOnSwitch), out var n))
        {
            return;
        }

        var count = Transform.ChildCount;
        var lo = offset + 1;
        var hi = count - offset;

        // A strip too short for both margins centres on its middle child.
        n = hi >= lo ? Math.Clamp(n, lo, hi) : (count + 1) / 2;
        if (ChildNumbers.Find(Transform, n) is { } child)
        {
            CenterOnChild(child, panelCenter);
        }
        else
        {
            Log.Error(nameof(UICenterOnSwitch) + " on " + SceneObject.Name + " has no child \"" + n + "\"");
        }
    }
}
