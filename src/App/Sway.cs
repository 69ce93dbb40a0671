/*
 * Derives position and rotation afresh from the clock on each update, relative to the local
 * position captured in Start, so no error accumulates and local moves or turns made by other code
 * are overwritten.
 */
using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace App;

/// <summary>Moves its object back and forth along x around where it started, and turns it gently.</summary>
internal sealed class Sway : Component
{
    private Vector3 origin;

    public float Amplitude { get; set; } = 1f;

    public float Speed { get; set; } = 1f;

    public float Phase { get; set; }

    public float TurnDegrees { get; set; }

    protected override System.Collections.IEnumerator? Start()
    {
        origin = Transform.LocalPosition;
        return null;
    }

    protected override void Update()
    {
        float t = (Time.TimeSinceStart * Speed) + Phase;
        // The vertical bob stays between 0 and 0.1 above the origin, whatever Amplitude is.
        Transform.LocalPosition = origin + new Vector3(MathF.Sin(t) * Amplitude, MathF.Abs(MathF.Cos(t * 2f)) * 0.1f, 0f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Sin(t) * TurnDegrees);
    }
}
