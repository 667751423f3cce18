/*
 * Tests how many particles an emitter keeps alive, how they move and die, and how they are drawn.
 * Emitter builds one with a fixed seed, so random choices repeat from run to run, and time passes
 * only through Device.Step at 60 frames a second.
 */
using System.Numerics;

namespace Bhabhi.Engine.Tests.Graphics;

public class ParticleEmitterTests
{
    private static ParticleEmitter Emitter(Scenery s, float rate, float lifetime, int max = 1000) => s.Device.Run(() =>
    {
        var e = new SceneObject(s.Device, "snow").AddComponent<ParticleEmitter>();
        e.Seed(7);
        e.RateOverTime = rate;
        e.Lifetime = lifetime;
        e.MaxParticles = max;
        return e;
    });

    /// <summary>
    /// The count settles at rate × lifetime unless the maximum is lower: 60 × 0.5 = 30, while 100 ×
    /// 5 = 500 is held at 12.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 1000, 30, 5)]     // half a second at 10 a second
    [InlineData(10, 1, 1000, 120, 10)]   // steady state: rate × lifetime
    [InlineData(60, 0.5f, 1000, 120, 30)]
    [InlineData(100, 5, 12, 120, 12)]    // capped
    public void The_count_follows_rate_and_lifetime_and_never_passes_the_maximum(float rate, float lifetime, int max, int frames, int expected)
    {
        using var s = new Scenery();
        var e = Emitter(s, rate, lifetime, max);
        int most = 0;
        for (int i = 0; i < frames; i++)
        {
            s.Device.Step();
            // Tracked in each frame, because passing the maximum halfway would not show in the
            // final count.
            most = Math.Max(most, e.ParticleCount);
        }
        // One fewer is accepted, since rounding of the summed time can move a birth or death by a
        // frame.
        Assert.InRange(e.ParticleCount, expected - 1, expected);
        Assert.True(most <= max);
        Assert.All(e.Particles, p => Assert.True(p.Age < p.Lifetime));
    }

    [Fact]
    public void Stopped_particles_play_out_and_the_drift_of_velocity_over_lifetime_moves_them()
    {
        using var s = new Scenery();
        var e = Emitter(s, 20, 1);
        // Without a start speed the drift is the only motion, so x is exactly -3 times the age.
        e.StartSpeed = 0;
        e.VelocityOverLifetime = new ParticleVelocity { Enabled = true, X = -3, Y = new FloatRange(-20, -10) };
        s.Device.Step(30);
        Assert.All(e.Particles, p => Assert.True(p.ExtraVelocity.X == -3 && p.ExtraVelocity.Y is >= -20 and <= -10));
        var oldest = e.Particles.MaxBy(p => p.Age);
        Assert.Equal(-3 * oldest.Age, oldest.Position.X, 2);

        e.Stop();
        Assert.True(e.IsPlaying);
        // Just over the lifetime of one second, so even the youngest particle has died; until then
        // the emitter still counts as playing.
        s.Device.Step(61);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);

        e.Play();
        e.Emit(5);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Particles_draw_as_discs_in_screen_pixels()
    {
        using var s = new Scenery();
        s.Camera(new Vector3(0, 0, -10));
        var e = Emitter(s, 0, 1);
        // With a rate of 0, Emit is the only source, so exactly one disc is expected.
        e.StartSpeed = 0;
        e.StartSize = 0.5f;
        e.Emit(1);
        var disc = Assert.Single(s.Draw().OfType<DrawCircle>());
        Assert.Equal(new Vector2(640, 360), disc.Center);
        // The size is a diameter: 0.25 units of radius at 72 pixels per unit make 18.
        Assert.Equal(18, disc.Radius, 3);
    }
}
