using System.Numerics;
using Brood.Characters;
using Nest.Core;
using Nest.Hosting;
using Nest.Navigation;
using Nest.Physics;

namespace Brood.Tests.Objects;

/// <summary>Moves its object at a set velocity every physics step, as a stand-in for a player or a chick walking.</summary>
internal sealed class Walker : Script
{
    public Vector3 velocity;

    protected override void FixedUpdate() => transform.position += velocity * Time.fixedDeltaTime;
}

/// <summary>Small scene pieces: walkable ground, and a hen or chick as a kinematic body with two colliders.</summary>
internal static class Actors
{
    public static GameObject Ground()
    {
        var ground = new GameObject("Ground") { tag = "Ground" };
        ground.transform.position = new Vector3(0f, -0.5f, 5f);
        ground.AddComponent<BoxCollider>().size = new Vector3(12f, 1f, 20f);
        ground.AddComponent<NavMeshSurface>();
        return ground;
    }

    /// <summary>A walker tagged <paramref name="tag"/>; its two colliders may enter a trigger in the same step.</summary>
    public static Walker Body(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<SphereCollider>().radius = 0.3f;
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 0.8f;
        return go.AddComponent<Walker>();
    }

    public static Walker Hen(Vector3 at)
    {
        Walker hen = Body("Hen", "Player", at);
        hen.gameObject.AddComponent<HenActions>();
        return hen;
    }

    /// <summary>Walks through from z = -1 to z = +6 along x = <paramref name="x"/>.</summary>
    public static void PassBy(HeadlessHost host, Walker who, float x = 0f)
    {
        who.transform.position = new Vector3(x, 0.4f, -1f);
        who.velocity = new Vector3(0f, 0f, 4f);
        host.Advance(1.75);
        who.velocity = Vector3.Zero;
    }
}
