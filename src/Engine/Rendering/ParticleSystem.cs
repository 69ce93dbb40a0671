using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A simple emitter: particles leave the object's position at <see cref="StartSpeed"/> in a random direction within
/// <see cref="SpreadDegrees"/> of the object's up axis, live <see cref="StartLifetime"/> seconds, fade out over their
/// last third and are drawn as sprites in world space. Emission runs for <see cref="Duration"/> seconds (again and
/// again when looping). Randomness comes from <see cref="RandomSeed"/>, so a run repeats exactly.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    [NonSerialized]
    private Particle[]? particles;

    [NonSerialized]
    private ParticleRandom random;

    [NonSerialized]
    private bool seeded;

    [NonSerialized]
    private int count;

    [NonSerialized]
    private float playTime;

    [NonSerialized]
    private float emitDebt;

    [NonSerialized]
    private bool playing;

    [NonSerialized]
    private bool paused;

    public Sprite? Sprite { get; set; }

    /// <summary>How particles are drawn; the UI particle shader scales meshes and billboards differently.</summary>
    public ParticleRenderMode RenderMode { get; set; }

    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public float StartLifetime { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Scale of the sprite for each particle.</summary>
    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Half-angle of the emission cone around the object's up axis; 180 emits all round.</summary>
    public float SpreadDegrees { get; set; } = 180f;

    /// <summary>Added to every particle's velocity per second.</summary>
    public Vector3 Gravity { get; set; }

    public int MaxParticles { get; set; } = 100;

    /// <summary>Multiplies the time the system sees; 0 freezes it.</summary>
    public float PlaybackSpeed { get; set; } = 1f;

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    public int RandomSeed { get; set; }

    /// <summary>Emitting (or paused while emitting).</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    public int ParticleCount => count;

    /// <summary>Seconds since the current play started.</summary>
    public float Time => playTime;

    public override Bounds Bounds
    {
        get
        {
            if (count == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            Vector3 lo = particles![0].Position, hi = lo;
            for (int i = 1; i < count; i++)
            {
                lo = Vector3.Min(lo, particles[i].Position);
                hi = Vector3.Max(hi, particles[i].Position);
            }

            return Bounds.FromMinMax(lo, hi);
        }
    }

    /// <summary>The live particles (valid until the next update).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>True while emitting or while any particle is alive, here or (when asked) in a child system.</summary>
    public bool IsRunning(bool withChildren = true)
    {
        if (playing || count > 0)
        {
            return true;
        }

        if (!withChildren)
        {
            return false;
        }

        return AnyRunningBelow(SceneObject);
    }

    // The active hierarchy walked in place: a list of the systems found would grow with the largest effect seen.
    private bool AnyRunningBelow(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.ComponentAt(i) is ParticleSystem system && !system.IsDestroyed && system != this && (system.playing || system.count > 0))
            {
                return true;
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (AnyRunningBelow(transform.GetChild(i).SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts emitting; a system that was not playing starts its seeded sequence again, so every run looks alike.</summary>
    public void Play()
    {
        if (!playing)
        {
            playTime = 0f;
            emitDebt = 0f;
            seeded = false;
        }

        playing = true;
        paused = false;
    }

    public void Pause() => paused = true;

    /// <summary>Stops emitting; live particles finish their lives. With <paramref name="clear"/> they vanish at once.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        paused = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits this many particles now.</summary>
    public void Emit(int number)
    {
        for (int i = 0; i < number; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances the system by <paramref name="seconds"/> (after restarting it, if asked), independent of the frame.</summary>
    public void Simulate(float seconds, bool restart = false)
    {
        if (restart)
        {
            Clear();
            seeded = false;
            playing = true;
            playTime = 0f;
            emitDebt = 0f;
        }

        paused = false;
        Advance(seconds);
    }

    protected override void Update()
    {
        if (paused)
        {
            return;
        }

        float dt = (UseUnscaledTime ? Engine.Timing.Time.UnscaledDeltaTime : Engine.Timing.Time.DeltaTime) * PlaybackSpeed;
        Advance(dt);
    }

    private protected override void OnRendererEnabled()
    {
        // Made when the copy is (at load, for pooled effects) rather than at its first particle in the fight.
        _ = SizeParticles();

        if (PlayOnAwake)
        {
            Play();
        }
    }

    internal override void Submit(DrawList draws)
    {
        Sprite? sprite = Sprite;
        if (count == 0 || sprite == null || !sprite.IsAlive)
        {
            return;
        }

        DrawCommand d = NewDraw(DrawKind.Sprite);
        d.Sprite = sprite;
        d.Material = SharedMaterial;

        // Particles face the way their emitter is turned, so a streak drawn at an angle keeps it.
        Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
        for (int i = 0; i < count; i++)
        {
            ref readonly Particle p = ref particles![i];
            d.World = Matrix4x4.CreateScale(p.Size) * turn * Matrix4x4.CreateTranslation(p.Position);
            float life = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            float fade = life < 2f / 3f ? 1f : Math.Clamp((1f - life) * 3f, 0f, 1f);
            d.Tint = p.Color with { A = p.Color.A * fade };
            draws.Add(in d);
        }
    }

    private void Advance(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        // Age and move the living, compacting out the dead (order of the survivors is kept).
        int alive = 0;
        for (int i = 0; i < count; i++)
        {
            Particle p = particles![i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[alive++] = p;
        }

        count = alive;
        if (!playing)
        {
            return;
        }

        float emitting = dt;
        playTime += dt;
        if (!Loop && playTime >= Duration)
        {
            emitting -= playTime - Duration;
            playing = false;
        }
        else if (Loop && Duration > 0f && playTime >= Duration)
        {
            playTime %= Duration;
        }

        emitDebt += Math.Max(0f, emitting) * Math.Max(0f, EmissionRate);
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Spawn();
        }
    }

    private void Spawn()
    {
        int max = SizeParticles();
        if (count >= max)
        {
            return;
        }

        // The particle system's own generator: effects never draw from the battle's.
        if (!seeded)
        {
            random.Reset(RandomSeed);
            seeded = true;
        }

        float spread = SpreadDegrees * MathF.PI / 180f;
        float angle = ((float)random.NextDouble() * 2f - 1f) * spread;
        Vector3 up = Transform.Up;
        float baseAngle = MathF.Atan2(up.Y, up.X);
        var direction = new Vector3(MathF.Cos(baseAngle + angle), MathF.Sin(baseAngle + angle), 0f);
        particles[count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = direction * StartSpeed,
            Lifetime = Math.Max(0f, StartLifetime),
            Size = StartSize,
            Color = StartColor,
        };
    }

    // The particle array at the current maximum, keeping the live particles that fit; the maximum.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(particles))]
    private int SizeParticles()
    {
        int max = Math.Max(0, MaxParticles);
        if (particles != null && particles.Length == max)
        {
            return max;
        }

        var next = new Particle[max];
        count = Math.Min(count, max);
        particles?.AsSpan(0, count).CopyTo(next);
        particles = next;
        return max;
    }
}
