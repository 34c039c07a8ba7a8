using System.Numerics;
using Brood.Objects;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;
using Nest.UI;

namespace Brood.Scenes;

/// <summary>
/// Pieces the level builders make again and again: a child holding one box (a solid body, or a volume that feels
/// who comes in), a child cut out of the chicks' paths, and a volume's comings and goings handed to a behaviour.
/// </summary>
internal static class BuilderParts
{
    /// <summary>A child of <paramref name="parent"/> named <paramref name="name"/> at <paramref name="at"/> (in the
    /// parent's space) with one box of <paramref name="size"/> round <paramref name="center"/>.</summary>
    public static BoxCollider ChildBox(Transform parent, string name, Vector3 at, Vector3 center, Vector3 size, bool trigger = false)
        => Box(Child(parent, name, at), center, size, trigger);

    /// <summary>A box of <paramref name="size"/> round <paramref name="center"/> on the object itself.</summary>
    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        box.center = center;
        box.size = size;
        return box;
    }

    /// <summary>A sound of the object's own that plays when asked, <paramref name="spatialBlend"/> of it heard from
    /// where the object stands.</summary>
    public static AudioSource Sound(GameObject go, string clip, float spatialBlend)
    {
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = spatialBlend;
        source.clip = Resources.Load<AudioClip>(clip);
        return source;
    }

    /// <summary>A child "Obstacle" at <paramref name="at"/> that carves a box out of the chicks' paths.</summary>
    public static NavMeshObstacle ChildCut(Transform parent, Vector3 at, Vector3 center, Vector3 size)
    {
        var obstacle = Child(parent, "Obstacle", at).AddComponent<NavMeshObstacle>();
        obstacle.center = center;
        obstacle.size = size;
        obstacle.carving = true;
        return obstacle;
    }

    static GameObject Child(Transform parent, string name, Vector3 at)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent, false);
        child.transform.localPosition = at;
        return child;
    }

    /// <summary>Calls <paramref name="enter"/> and <paramref name="exit"/> on <paramref name="target"/> with whoever
    /// comes into or leaves the volume.</summary>
    public static void Relay(Component volume, NestObject target, string enter, string exit)
    {
        var relay = volume.gameObject.AddComponent<ColliderEventSystem>();
        relay.onEnter.AddCall(target, enter, CallArgument.Caller);
        relay.onExit.AddCall(target, exit, CallArgument.Caller);
    }
}
