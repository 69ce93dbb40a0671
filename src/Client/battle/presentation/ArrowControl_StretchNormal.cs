using System.Numerics;
using Client.Battle.Model;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// A beam: its head stretches out to a length between <see cref="minLength"/> and <see cref="maxLength"/>, the
/// whole beam travels on to the target, then its tail pulls in to the head and the hit lands. Beams do not stop for
/// the battle's pause and do not take its end event: they finish what they started.
/// </summary>
public sealed class ArrowControl_StretchNormal : ArrowControl_Base
{
    public float minLength;
    public float maxLength;
    public float stretchSpeed;
    public float moveSpeed;
    public float stretchBackSpeed;

    /// <summary>The picture the tail shows while the beam travels; none keeps the template's.</summary>
    public Sprite? trailPic;

    private readonly List<Renderer> renderers = [];
    private Transform? tail;
    private Transform? head;
    private Transform? headFront;
    private IBeamLine? line;
    private SpriteRenderer? tailRenderer;
    private bool collected;

    // The two moves of the beam (head out, tail in): a target local position and a speed, stepped each frame.
    private bool stretching;
    private bool pullingIn;
    private Vector3 moveTarget;
    private float moveSpeedOfTween;

    /// <summary>Whether a stretch or pull-in move is running.</summary>
    public bool IsMoving => stretching || pullingIn;

    public override Transform frontPoint => headFront ?? Transform;

    /// <summary>The head's local position (the beam's length along x).</summary>
    public Vector3 HeadLocal => head?.LocalPosition ?? Vector3.Zero;

    /// <summary>The tail's local position.</summary>
    public Vector3 TailLocal => tail?.LocalPosition ?? Vector3.Zero;

    /// <summary>The length a beam stretches to for a target at <paramref name="distance"/>.</summary>
    public static float StretchLength(float distance, float minLength, float maxLength) => Math.Clamp(distance, minLength, Math.Max(minLength, maxLength));

    /// <summary>One step of a speed-based move: the new value and whether it has arrived.</summary>
    public static Vector3 Step(Vector3 current, Vector3 target, float speed, float deltaTime, out bool arrived)
    {
        var next = MoveTowards(current, target, speed * deltaTime);
        arrived = next == target;
        return next;
    }

    // No battle listeners: a beam is never paused and never told the fight ended.
    protected override void OnEnable()
    {
        Collect();
        foreach (var renderer in renderers)
        {
            if (!IsNone(renderer))
            {
                renderer.SortingLayerName = CFX_LayerMgr.LayerName(SortingLayerName.FX);
                renderer.SortingOrder = renderer is ParticleSystem ? 0 : 1;
            }
        }

        if (tail is not null)
        {
            tail.LocalPosition = Vector3.Zero;
        }

        if (head is not null)
        {
            head.SceneObject.SetActive(true);
            head.LocalPosition = Vector3.Zero;
        }

        line?.SetPosition(0, Vector3.Zero);
        line?.SetPosition(1, Vector3.Zero);
    }

    protected override void Update()
    {
        StepMoves();
        base.Update();
    }

    public override void InitModel(object?[] args)
    {
        base.InitModel(args);
        if (!ReadParamters(5, out var values))
        {
            return;
        }

        minLength = values[0];
        maxLength = values[1];
        stretchSpeed = values[2];
        moveSpeed = values[3];
        stretchBackSpeed = values[4];
        if (!Alive(enemy))
        {
            Finish();
            return;
        }

        RefreshTargetBox();
        var target = lastPos;
        var length = StretchLength(Vector3.Distance(position, target), minLength, maxLength);
        PointXAxis(Transform, Direction(position, target));
        StretchLight(length);
    }

    /// <summary>Moves the head out to (length, 0, 0) at the stretch speed, the line's head point with it; then followGoal.</summary>
    public void StretchLight(float length)
    {
        Collect();
        pullingIn = false;
        stretching = true;
        moveTarget = new Vector3(length, 0f, 0f);
        moveSpeedOfTween = stretchSpeed;
    }

    public override void OnBeforefollowGoal()
    {
        if (IsNone(enemy))
        {
            Finish();
            return;
        }

        RefreshTargetBox();
        if (trailPic is not null && tailRenderer is not null)
        {
            tailRenderer.Sprite = trailPic;
        }
    }

    public override void OnfollowGoal()
    {
        if (CanAttack())
        {
            SwitchState(SummonState.atteckGoal);
            return;
        }

        RefreshTargetBox();
        position = MoveTowards(position, lastPos, moveSpeed * Time.DeltaTime);
        dir = Direction(position, lastPos);
        PointXAxis(Transform, dir);
    }

    /// <summary>A gone or dead target ends the beam; otherwise the head hides and the tail pulls in to where it was.</summary>
    public override void OnBeforeatteckGoal()
    {
        if (!Alive(enemy))
        {
            Finish();
            return;
        }

        var at = head?.LocalPosition ?? Vector3.Zero;
        head?.SceneObject.SetActive(false);
        stretching = false;
        pullingIn = true;
        moveTarget = at;
        moveSpeedOfTween = stretchBackSpeed;
    }

    /// <summary>The pull-in ended: the hit when the target lives and the shooter is a unit with stats, then back to the pool.</summary>
    public void OnStrechBackLightFinish()
    {
        if (Alive(enemy) && shoter is NormalControl && !IsNone(shoter) && shoterData is not null)
        {
            HitTarget();
        }

        Finish();
    }

    public override void OnBeforedead()
    {
        stretching = false;
        pullingIn = false;
        ReturnToPool();
    }

    private void StepMoves()
    {
        // A template without a head or tail has nothing to move: the move ends at once rather than never.
        if (stretching && head is null)
        {
            stretching = false;
            SwitchState(SummonState.followGoal);
        }
        else if (pullingIn && tail is null)
        {
            pullingIn = false;
            OnStrechBackLightFinish();
        }
        else if (stretching && head is not null)
        {
            head.LocalPosition = Step(head.LocalPosition, moveTarget, moveSpeedOfTween, Time.DeltaTime, out var arrived);
            line?.SetPosition(1, head.LocalPosition);
            if (arrived)
            {
                stretching = false;
                SwitchState(SummonState.followGoal);
            }
        }
        else if (pullingIn && tail is not null)
        {
            tail.LocalPosition = Step(tail.LocalPosition, moveTarget, moveSpeedOfTween, Time.DeltaTime, out var arrived);
            line?.SetPosition(0, tail.LocalPosition);
            if (arrived)
            {
                pullingIn = false;
                OnStrechBackLightFinish();
            }
        }
    }

    private void Collect()
    {
        if (collected)
        {
            return;
        }

        collected = true;
        tail = Transform.Find("graphic/leftPivot");
        head = Transform.Find("graphic/rightPivot");
        headFront = Transform.Find("graphic/rightPivot/front") ?? head;
        tailRenderer = Transform.Find("graphic/leftPivot/render")?.SceneObject.GetComponent<SpriteRenderer>();
        // The line: a component that draws it itself, else the engine's line renderer on that object.
        var middle = Transform.Find("graphic/middleRender")?.SceneObject;
        line = middle?.GetComponent<IBeamLine>()
            ?? (middle?.GetComponent<LineRenderer>() is { } renderer ? new LineRendererBeamLine(renderer) : null);
        SceneObject.GetComponentsInChildren(true, renderers);
    }
}
