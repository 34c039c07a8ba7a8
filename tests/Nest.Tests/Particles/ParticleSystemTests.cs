/*
 * Checks how a ParticleSystem emits, ages, moves and fades its particles. Each test opens a
 * headless host before creating any objects, and the host is disposed when the test returns. Make
 * builds a stopped, empty system with the test's settings; the test then starts timed emission
 * with Play or spawns at once with Emit. Step and Advance move the simulation on, and the particle
 * count or a single particle's values are compared with numbers worked out from the settings.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Particles;

namespace Nest.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The system is stopped and emptied before setup runs, so no particle is born with default
    /// settings. Randomness is zeroed so expected values can be computed; setup runs last and may
    /// override it.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Stop(clear: true);
        ps.randomness = 0f;
        setup(ps);
        return ps;
    }

    [Theory]
    // Rate 10/s, life 1 s: the count climbs for a second, then births and deaths balance.
    [InlineData(0.5, 5)]
    [InlineData(1.0, 10)]
    [InlineData(3.0, 10)]
    public void RateAndLifetimeSettleTheCount(double seconds, int expected)
    {
        using var host = new HeadlessHost(0.02);
        ParticleSystem ps = Make(p => { p.rateOverTime = 10f; p.startLifetime = 1f; });
        ps.Play();
        host.Advance(seconds);
        // One particle of slack allows for a birth or death falling on either side of the last
        // step.
        Assert.InRange(ps.particleCount, expected - 1, expected);
    }

    [Fact]
    public void StopEndsEmissionAndLetsParticlesDie()
    {
        using var host = new HeadlessHost(0.02);
        ParticleSystem ps = Make(p => { p.rateOverTime = 20f; p.startLifetime = 0.5f; });
        ps.Play();
        // At 20/s this gives about 8 particles, and none has yet reached its 0.5 s life.
        host.Advance(0.4);
        Assert.True(ps.isPlaying);
        ps.Stop();
        Assert.False(ps.isPlaying);
        int left = ps.particleCount;
        Assert.True(left > 0);
        // At 0.6 s only particles born before 0.1 s have expired, so some must remain; by 1.0 s
        // even those born just before the stop at 0.4 s are gone.
        host.Advance(0.2);
        Assert.InRange(ps.particleCount, 1, left);
        host.Advance(0.4);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void BurstsFireOncePerCycleAndAOneShotSystemStopsAfterItsDuration()
    {
        using var host = new HeadlessHost(0.02);
        ParticleSystem once = Make(p =>
        {
            p.rateOverTime = 0f; p.loop = false; p.duration = 0.3f; p.startLifetime = 1f;
            p.bursts = [new ParticleBurst(0f, 20), new ParticleBurst(0.2f, 5)];
        });
        ParticleSystem looping = Make(p =>
        {
            p.rateOverTime = 0f; p.loop = true; p.duration = 0.5f; p.startLifetime = 0.3f;
            p.bursts = [new ParticleBurst(0f, 10)];
        });
        once.Play();
        looping.Play();
        host.Step();
        Assert.Equal(20, once.particleCount);
        Assert.Equal(10, looping.particleCount);
        // The clock reads 0.26 s, past the second burst at 0.2 s: 20 + 5 = 25.
        host.Advance(0.24);
        Assert.Equal(25, once.particleCount);
        host.Advance(0.1);
        Assert.False(once.isPlaying);
        Assert.True(looping.isPlaying);
        // The looping system's first burst died at 0.3 s and its second cycle began at 0.5 s.
        host.Advance(0.1);
        Assert.Equal(0, looping.particleCount);
        host.Advance(0.1);
        Assert.Equal(10, looping.particleCount);
        // At about 1.36 s the late burst, born at 0.2 s with 1 s of life, has expired too.
        host.Advance(0.8);
        Assert.Equal(0, once.particleCount);
    }

    [Fact]
    public void MaxParticlesCapsTheCount()
    {
        using var host = new HeadlessHost(0.02);
        ParticleSystem ps = Make(p => { p.rateOverTime = 0f; p.maxParticles = 8; p.startLifetime = 5f; });
        // Emit works without Play, and the cap applies to it: 8 of the 20 are kept.
        ps.Emit(20);
        Assert.Equal(8, ps.particleCount);
    }

    [Fact]
    public void WorldParticlesStayBehindWhileLocalOnesMoveWithTheObjectAndGravityPulls()
    {
        using var host = new HeadlessHost(0.02);
        ParticleSystem world = Make(p => { p.simulationSpace = ParticleSimulationSpace.World; p.startSpeed = 0f; p.radius = 0f; p.startLifetime = 5f; });
        ParticleSystem local = Make(p => { p.simulationSpace = ParticleSimulationSpace.Local; p.startSpeed = 0f; p.radius = 0f; p.startLifetime = 5f; });
        ParticleSystem falling = Make(p => { p.startSpeed = 0f; p.radius = 0f; p.gravityModifier = 1f; p.startLifetime = 5f; });
        world.Emit(1);
        local.Emit(1);
        falling.Emit(1);
        // The objects move after emission, so the particles were born at the origin. Zero speed
        // and radius leave the object's move as the one possible cause of a change in X.
        world.transform.position = new Vector3(3f, 0f, 0f);
        local.transform.position = new Vector3(3f, 0f, 0f);
        host.Advance(1.0);
        Assert.Equal(0f, world.GetPosition(0).X, 3);
        Assert.Equal(3f, local.GetPosition(0).X, 3);
        // About half of g t² after one second.
        Assert.InRange(falling.GetPosition(0).Y, -5.2f, -4.7f);
    }

    [Fact]
    public void SizeAndColourChangeOverLife()
    {
        using var host = new HeadlessHost(0.02);
        ParticleSystem ps = Make(p =>
        {
            p.startLifetime = 1f; p.startSize = 0.2f; p.endSizeFactor = 0.5f;
            p.startColor = new Color(1, 0, 0, 1); p.endColor = new Color(0, 0, 1, 0);
        });
        ps.Emit(1);
        host.Advance(0.5);
        // Halfway through life the size factor is midway between 1 and 0.5, so 0.2 × 0.75 = 0.15.
        // Red and alpha both run from 1 to 0 and read about 0.5.
        Assert.Equal(0.15f, ps.GetSize(0), 2);
        Color c = ps.GetColor(0);
        Assert.Equal(0.5f, c.r, 1);
        Assert.Equal(0.5f, c.a, 1);
    }
}
