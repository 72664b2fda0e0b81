/*
 * Checks the particle emitter's bursts, its change of size and colour with age, its fixed capacity
 * and its steady stream. Build makes a scene with one emitter, applies the test's settings and
 * leaves the emitter in a field, so it has to run before a test touches that field. Where a test
 * needs exact numbers, the settings switch off variation, gravity or speed. Frames are 1/60 s
 * long, which turns frame counts into ages.
 */
using System.Numerics;
using KnifeOrbit.Platform.Effects;
using KnifeOrbit.Platform.Tests.Rendering;

namespace KnifeOrbit.Platform.Tests.Effects;

[Collection("Runtime")]
public class ParticleEmitterTests
{
    private ParticleEmitter emitter = null!;

    [Fact]
    public void Burst_LeavesWithinTheCone_FallsAndDiesAtTheEndOfItsLife()
    {
        var scene = Build(e =>
        {
            e.Speed = 5f;
            e.SpeedVariation = 0f;
            e.Spread = 20f;
            e.Gravity = 10f;
            e.Lifetime = 0.5f;
            e.LifetimeVariation = 0f;
        });
        emitter.EmitAt(new Vector3(1, 2, 3), Vector3.UnitX, 30);

        Assert.Equal(30, emitter.Count);
        foreach (var p in emitter.Particles)
        {
            Assert.Equal(new Vector3(1, 2, 3), p.Position);
            Assert.Equal(5f, p.Velocity.Length(), 3);
            var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX)) / MathUtil.Deg2Rad;
            Assert.InRange(angle, 0f, 20.01f);
        }

        scene.Frames(15);
        foreach (var p in emitter.Particles)
        {
            // A quarter of a second under gravity 10 has taken 2.5 units a second off an upward speed of at most 1.71.
            Assert.True(p.Velocity.Y < -0.75f, $"velocity {p.Velocity}");
            // Even at the edge of the cone the forward speed is 5 × cos 20° = 4.7, which adds
            // about 1.17 to the starting x of 1.
            Assert.True(p.Position.X > 1.5f);
        }

        // This makes 31 frames, one more than the 30 in 0.5 s, so rounding cannot keep a particle
        // alive.
        scene.Frames(16);
        Assert.Equal(0, emitter.Count);
    }

    [Fact]
    public void SizeAndColour_GoFromStartToEndOverLife()
    {
        var scene = Build(e =>
        {
            e.Lifetime = 1f;
            e.LifetimeVariation = 0f;
            e.StartSize = 0.4f;
            e.EndSize = 0f;
            e.StartColor = new Rgba(1, 0, 0, 1);
            e.EndColor = new Rgba(0, 0, 1, 0);
        });
        emitter.Emit(1);
        Assert.Equal(0.4f, emitter.SizeAt(emitter.Particles[0]), 4);

        scene.Frames(30);
        var p = emitter.Particles[0];
        // Half of the one-second life is over, so size is halfway from 0.4 to 0 and each colour
        // channel halfway between its two ends.
        Assert.Equal(0.5f, p.Life, 2);
        Assert.Equal(0.2f, emitter.SizeAt(p), 2);
        Assert.Equal(new Rgba(0.5f, 0, 0.5f, 0.5f), emitter.ColorAt(p), RgbaNear);
    }

    [Fact]
    public void FullPool_GivesTheOldestSlotToTheNewest()
    {
        var scene = Build(e =>
        {
            e.Capacity = 4;
            e.Lifetime = 10f;
            e.LifetimeVariation = 0f;
            // With no gravity and no speed a particle stays where it was emitted, so its position
            // tells the old four from the new two.
            e.Gravity = 0f;
            e.Speed = 0f;
        });
        emitter.EmitAt(Vector3.Zero, 4);
        scene.Frames(10);
        emitter.EmitAt(new Vector3(9, 9, 9), 2);

        Assert.Equal(4, emitter.Count);
        var fresh = 0;
        foreach (var p in emitter.Particles)
        {
            fresh += p.Position == new Vector3(9, 9, 9) ? 1 : 0;
        }

        Assert.Equal(2, fresh);
    }

    [Fact]
    public void Stream_EmitsAtItsRate_AndStopsWhenSwitchedOff()
    {
        var scene = Build(e =>
        {
            e.Capacity = 200;
            e.Rate = 30f;
            e.Lifetime = 5f;
        });
        scene.Frames(60);
        // 30 a second for one second, give or take one. The 5 s life outlasts both runs, so an
        // unchanged count later means that nothing was added.
        Assert.InRange(emitter.Count, 29, 31);

        emitter.Emitting = false;
        scene.Frames(60);
        Assert.InRange(emitter.Count, 29, 31);
    }

    /// <summary>
    /// The hash is constant because colours that count as equal here can differ slightly and must
    /// still share a hash code.
    /// </summary>
    private static readonly IEqualityComparer<Rgba> RgbaNear = EqualityComparer<Rgba>.Create(
        (a, b) => MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f && MathF.Abs(a.A - b.A) < 0.02f,
        _ => 0);

    private SceneFixture Build(Action<ParticleEmitter> setup) => new((runtime, roots) =>
    {
        var o = new SceneObject(runtime, "Sparks");
        emitter = o.AddComponent<ParticleEmitter>();
        setup(emitter);
        roots.Add(o);
    });
}
