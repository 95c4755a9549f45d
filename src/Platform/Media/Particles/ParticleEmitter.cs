using System.Numerics;
using Loom.Graphics;
using Loom.Rendering.Effects;
using Loom.Rendering.Targets;

namespace Loom.Media.Particles;

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,

    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,
}

/// <summary>A number of particles emitted at once, at a time of each emitter cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A particle emitter: particles born at <see cref="Rate"/> a second and in <see cref="Bursts"/>, each living
/// <see cref="Lifetime"/> seconds, moving at <see cref="StartSpeed"/> inside a cone around <see cref="Direction"/>,
/// with size and colour over its life, drawn as <see cref="Sprite"/> (a white square without one). The clock is
/// the frame's time (scaled, or unscaled) times <see cref="SimulationSpeed"/>; a fixed <see cref="Seed"/> repeats a run.
/// </summary>
public sealed class ParticleEmitter : Component, IWorldDrawable
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    private readonly List<Particle> particles = new();
    private Random random = new(1);
    private float cycleTime;
    private float emitDebt;
    private int nextBurst;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5;

    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles born each second while emitting.</summary>
    public float Rate { get; set; } = 10;

    public List<ParticleBurst> Bursts { get; } = new();

    public FloatRange Lifetime { get; set; } = new(1, 1);

    /// <summary>World units a second.</summary>
    public FloatRange StartSpeed { get; set; } = new(1, 1);

    /// <summary>World units across.</summary>
    public FloatRange StartSize { get; set; } = new(0.2f, 0.2f);

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start size over a particle's life (0 at birth, 1 at death).</summary>
    public FloatCurve SizeOverLife { get; set; } = FloatCurve.Constant(1);

    /// <summary>Multiplies the start colour over a particle's life.</summary>
    public ColorGradient ColorOverLife { get; set; } = new((0, Color.White));

    /// <summary>Direction of emission in degrees (0 right, 90 up) and the full width of the cone around it.</summary>
    public float Direction { get; set; } = 90;

    public float Spread { get; set; } = 30;

    /// <summary>World units a second squared.</summary>
    public Vector2 Gravity { get; set; }

    public int MaxParticles { get; set; } = 1000;

    public float SimulationSpeed { get; set; } = 1;

    public bool UseUnscaledTime { get; set; }

    public ParticleSpace Space { get; set; } = ParticleSpace.Local;

    public Sprite? Sprite { get; set; }

    public Effect? Effect { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>The random seed of the next <see cref="Play"/> from a cleared state.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Playing: the clock runs and, while <see cref="IsEmitting"/>, particles are born.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public bool IsPaused { get; private set; }

    public int ParticleCount => particles.Count;

    /// <summary>Playing, or particles still alive after a stop.</summary>
    public bool IsAlive => IsPlaying || particles.Count > 0;

    public float CycleTime => cycleTime;

    public void Play()
    {
        if (IsPlaying && !IsPaused)
            return;
        if (!IsPlaying && particles.Count == 0)
            random = new Random(Seed);
        if (!IsPaused)
        {
            cycleTime = 0;
            emitDebt = 0;
            nextBurst = 0;
        }
        IsPlaying = true;
        IsEmitting = true;
        IsPaused = false;
    }

    public void Pause()
    {
        if (IsPlaying)
            IsPaused = true;
    }

    /// <summary>Stops emitting; living particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        IsPlaying = false;
        IsPaused = false;
        if (clear)
            Clear();
    }

    public void Clear() => particles.Clear();

    /// <summary>Births particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && particles.Count < MaxParticles; i++)
            particles.Add(Spawn());
    }

    /// <summary>Advances the simulation by seconds of emitter time at once (previews, fast-forwards).</summary>
    public void Simulate(float seconds)
    {
        const float step = 1f / 60f;
        while (seconds > 1e-6f)
        {
            var dt = MathF.Min(step, seconds);
            Advance(dt);
            seconds -= dt;
        }
    }

    protected override void Start()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void Update()
    {
        var dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * SimulationSpeed;
        if (dt > 0 && !IsPaused)
            Advance(dt);
    }

    private void Advance(float dt)
    {
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (!IsPlaying || !IsEmitting)
            return;
        var before = cycleTime;
        cycleTime += dt;
        EmitBursts(before, cycleTime);
        emitDebt += Rate * dt;
        var whole = (int)emitDebt;
        emitDebt -= whole;
        Emit(whole);
        if (cycleTime >= Duration)
        {
            if (Looping)
            {
                cycleTime -= Duration;
                nextBurst = 0;
                EmitBursts(0, cycleTime);
            }
            else
            {
                IsEmitting = false;
                IsPlaying = false;
            }
        }
    }

    private void EmitBursts(float from, float to)
    {
        var ordered = Bursts.OrderBy(b => b.Time).ToArray();
        while (nextBurst < ordered.Length && ordered[nextBurst].Time <= to)
        {
            if (ordered[nextBurst].Time >= from || from == 0)
                Emit(ordered[nextBurst].Count);
            nextBurst++;
        }
    }

    private Particle Spawn()
    {
        var angle = (Direction + (float)(random.NextDouble() - 0.5) * Spread) * Mathf.Deg2Rad;
        var speed = StartSpeed.Pick(random);
        var origin = Space == ParticleSpace.World ? Transform.Position.XY() : Vector2.Zero;
        return new Particle
        {
            Position = origin,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = MathF.Max(Lifetime.Pick(random), 1e-4f),
            Size = StartSize.Pick(random),
            Color = StartColor,
        };
    }

    /// <summary>A particle's place (world space), size and colour now, for tools and tests.</summary>
    public IEnumerable<(Vector2 Position, float Size, Color Color)> Snapshot()
    {
        var toWorld = Transform.LocalToWorld;
        foreach (var p in particles)
        {
            var life = p.Age / p.Lifetime;
            var position = Space == ParticleSpace.World ? p.Position : Vector3.Transform(new Vector3(p.Position, 0), toWorld).XY();
            yield return (position, p.Size * SizeOverLife.Evaluate(life), p.Color * ColorOverLife.Evaluate(life));
        }
    }

    public void Draw(WorldDrawContext context)
    {
        var texture = Sprite?.Texture;
        var uv = Sprite?.UvRect ?? Quad.FullUv;
        foreach (var (position, size, color) in Snapshot())
        {
            var h = size / 2;
            context.AddQuad(new Vector3(position.X - h, position.Y - h, 0), new Vector3(position.X - h, position.Y + h, 0),
                new Vector3(position.X + h, position.Y + h, 0), new Vector3(position.X + h, position.Y - h, 0), uv, texture, color, Effect);
        }
    }
}
