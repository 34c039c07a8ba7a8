using System.Numerics;
using Nest.Core;
using Nest.Particles;

namespace Brood.Art;

/// <summary>The game's particle effects, each added as a child object named after it.</summary>
public static class ParticlePresets
{
    /// <summary>Puffs of dust left behind at the feet while running; started and stopped by the walker.</summary>
    public static ParticleSystem DustTrail(Transform parent, float size = 1f)
    {
        ParticleSystem ps = Make("Dust Trail", parent, new Vector3(0f, 0.05f, -0.1f) * size);
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.rateOverTime = 14f;
        ps.startLifetime = 0.6f;
        ps.startSpeed = 0.35f;
        ps.startSize = 0.14f * size;
        ps.endSizeFactor = 2.2f;
        ps.coneAngle = 50f;
        ps.radius = 0.08f * size;
        ps.drag = 2f;
        ps.gravityModifier = -0.02f;
        ps.startColor = new Color(0.82f, 0.74f, 0.6f, 0.65f);
        ps.endColor = new Color(0.85f, 0.8f, 0.7f, 0f);
        ps.maxParticles = 40;
        return Finish(ps);
    }

    /// <summary>Crumbs that spring from food while it is eaten; played by the food, a burst then a trickle.</summary>
    public static ParticleSystem Crumbs(Transform parent)
    {
        ParticleSystem ps = Make("Crumbs", parent, new Vector3(0f, 0.15f, 0f));
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.duration = 0.5f;
        ps.rateOverTime = 18f;
        ps.bursts = [new ParticleBurst(0f, 8)];
        ps.startLifetime = 0.7f;
        ps.startSpeed = 1.6f;
        ps.startSize = 0.06f;
        ps.endSizeFactor = 0.6f;
        ps.coneAngle = 40f;
        ps.gravityModifier = 0.5f;
        ps.startColor = new Color(0.78f, 0.55f, 0.28f);
        ps.endColor = new Color(0.6f, 0.4f, 0.2f, 0.8f);
        ps.palette = [new Color(0.78f, 0.55f, 0.28f), new Color(0.45f, 0.28f, 0.15f), new Color(0.9f, 0.72f, 0.42f)];
        ps.drawAsSpheres = true;
        ps.maxParticles = 60;
        return Finish(ps);
    }

    /// <summary>A shower of bright paper bits for purchases and the finish; played once.</summary>
    public static ParticleSystem Confetti(Transform parent)
    {
        ParticleSystem ps = Make("Confetti", parent, Vector3.Zero);
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.3f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, 70)];
        ps.startLifetime = 2.2f;
        ps.startSpeed = 5f;
        ps.startSize = 0.09f;
        ps.endSizeFactor = 0.8f;
        ps.coneAngle = 35f;
        ps.gravityModifier = 0.35f;
        ps.drag = 1.2f;
        ps.randomness = 0.4f;
        ps.palette =
        [
            new Color(0.96f, 0.32f, 0.38f), new Color(1f, 0.8f, 0.2f), new Color(0.3f, 0.75f, 0.95f),
            new Color(0.45f, 0.85f, 0.4f), new Color(0.8f, 0.45f, 0.95f),
        ];
        ps.endColor = Color.white.WithAlpha(0f);
        ps.maxParticles = 120;
        return Finish(ps);
    }

    /// <summary>Slow sparkles rising through a world portal; plays for as long as the portal is shown.</summary>
    public static ParticleSystem PortalShimmer(Transform parent, float radius = 0.8f)
    {
        ParticleSystem ps = Make("Portal Shimmer", parent, Vector3.Zero);
        ps.playOnAwake = true;
        ps.shape = ParticleShape.Sphere;
        ps.radius = radius;
        ps.rateOverTime = 24f;
        ps.startLifetime = 1.6f;
        ps.startSpeed = 0.15f;
        ps.startSize = 0.08f;
        ps.endSizeFactor = 0.2f;
        ps.gravityModifier = -0.05f;
        ps.startColor = new Color(0.75f, 0.9f, 1f, 0.9f);
        ps.endColor = new Color(0.85f, 0.6f, 1f, 0f);
        ps.maxParticles = 60;
        return Finish(ps);
    }

    /// <summary>Dust kicked up round a rolling barrel; played while it rolls.</summary>
    public static ParticleSystem BarrelDust(Transform parent)
    {
        ParticleSystem ps = Make("Barrel Dust", parent, Vector3.Zero);
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.shape = ParticleShape.Sphere;
        ps.radius = 0.2f;
        ps.rateOverTime = 12f;
        ps.startLifetime = 0.7f;
        ps.startSpeed = 0.25f;
        ps.startSize = 0.12f;
        ps.endSizeFactor = 2.4f;
        ps.drag = 2f;
        ps.gravityModifier = -0.01f;
        ps.startColor = new Color(0.8f, 0.72f, 0.58f, 0.55f);
        ps.endColor = new Color(0.85f, 0.8f, 0.7f, 0f);
        ps.maxParticles = 30;
        return Finish(ps);
    }

    /// <summary>A puff of feathers and dust where a barrel runs over a hen or a chick; played once.</summary>
    public static ParticleSystem Splat(Transform parent)
    {
        ParticleSystem ps = Make("Splat", parent, Vector3.Zero);
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.2f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, 24)];
        ps.shape = ParticleShape.Sphere;
        ps.radius = 0.15f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.startLifetime = 1.4f;
        ps.startSpeed = 1.8f;
        ps.startSize = 0.08f;
        ps.endSizeFactor = 0.7f;
        ps.drag = 3f;
        ps.gravityModifier = 0.08f;
        ps.randomness = 0.5f;
        ps.palette = [new Color(1f, 1f, 0.97f), new Color(1f, 0.92f, 0.45f), new Color(0.82f, 0.74f, 0.6f)];
        ps.endColor = Color.white.WithAlpha(0f);
        ps.maxParticles = 40;
        return Finish(ps);
    }

    /// <summary>Clods and dust left hanging where collapsing ground fell away; played once.</summary>
    public static ParticleSystem GroundDust(Transform parent)
    {
        ParticleSystem ps = Make("Ground Dust", parent, new Vector3(0f, -0.1f, 0f));
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.3f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, 30)];
        ps.shape = ParticleShape.Sphere;
        ps.radius = 0.45f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.startLifetime = 1.2f;
        ps.startSpeed = 0.5f;
        ps.startSize = 0.12f;
        ps.endSizeFactor = 1.8f;
        ps.drag = 1.5f;
        ps.gravityModifier = 0.25f;
        ps.randomness = 0.4f;
        ps.palette = [new Color(0.7f, 0.5f, 0.32f), new Color(0.55f, 0.38f, 0.22f), new Color(0.82f, 0.74f, 0.6f)];
        ps.endColor = new Color(0.8f, 0.72f, 0.6f, 0f);
        ps.maxParticles = 40;
        return Finish(ps);
    }

    /// <summary>A system added to a live object has already woken with the defaults; settle it to the preset.</summary>
    static ParticleSystem Finish(ParticleSystem ps)
    {
        if (!ps.playOnAwake && ps.isPlaying) ps.Stop(clear: true);
        return ps;
    }

    static ParticleSystem Make(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.AddComponent<ParticleSystem>();
    }
}
