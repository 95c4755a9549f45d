using Loom.Headless;
using Loom.Media.Particles;
using Xunit;

namespace Loom.Tests.Media.Particles;

[Collection(WorldCollection.Name)]
public sealed class ParticleEmitterTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Bursts_and_rate_follow_the_clock_and_stopped_particles_die_out()
    {
        var emitter = new SceneObject("sparks").AddComponent<ParticleEmitter>();
        emitter.Rate = 30;
        emitter.Bursts.Add(new ParticleBurst(0, 5));
        emitter.Lifetime = 0.5f;
        emitter.Duration = 1;
        emitter.Looping = false;

        host.Step(); // starts and runs one frame: the burst plus half a rate particle
        Assert.True(emitter.IsPlaying);
        Assert.Equal(5, emitter.ParticleCount);
        host.Step(14); // a quarter second: 7 or 8 born at 30 a second
        Assert.InRange(emitter.ParticleCount, 5 + 7, 5 + 8);
        host.Step(30); // the burst died at 0.5 s; rate particles live half a second, so about 15 remain
        Assert.InRange(emitter.ParticleCount, 14, 16);

        emitter.Stop();
        Assert.False(emitter.IsPlaying);
        Assert.True(emitter.IsAlive);
        host.Step(31);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void Simulation_speed_scales_motion_and_life_curves_apply()
    {
        var emitter = new SceneObject("mist").AddComponent<ParticleEmitter>();
        emitter.PlayOnAwake = false;
        emitter.Rate = 0;
        emitter.StartSpeed = 2;
        emitter.Spread = 0;
        emitter.Direction = 0;
        emitter.Lifetime = 2;
        emitter.SizeOverLife = new FloatCurve((0, 1), (1, 0));
        emitter.ColorOverLife = new ColorGradient((0, Color.White), (1, Color.White.WithAlpha(0)));
        emitter.SimulationSpeed = 0.5f;
        emitter.Emit(1);

        host.Step(60); // one second of frames, half a second of emitter time
        var (position, size, color) = emitter.Snapshot().Single();
        Assert.Equal(1f, position.X, 2);
        Assert.Equal(0.2f * 0.75f, size, 3);
        Assert.Equal(0.75f, color.A, 2);
        Assert.Equal(0, position.Y, 3);
    }
}
