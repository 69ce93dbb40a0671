using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Client.Battle.Behaviour;

/// <summary>Slides its object toward <see cref="destination"/> at 3 units a second; a destination of (0, 0, 0) means none.</summary>
public sealed class singleGroupMoveTest : Component
{
    private const float Speed = 3f;

    public Vector3 destination;

    protected override void Update()
    {
        if (destination == Vector3.Zero)
        {
            return;
        }

        var at = Transform.Position;
        var d = destination - at;
        var step = Speed * Time.DeltaTime;
        var length = d.Length();
        Transform.Position = length <= step ? destination : at + (d / length * step);
    }
}
