using System.Numerics;
using Brood.Art;
using Brood.Characters;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;
using Nest.Rendering;

namespace Brood.Scenes;

/// <summary>
/// The 3D stage of the menu screens: a grassy island (one walkable slab under the tiles), props, the hen and her
/// chicks at the menus' gentle pace, and a camera.
/// </summary>
public static class MenuStage
{
    public static readonly Color Sky = new(0.62f, 0.84f, 0.98f);

    static readonly CharacterKit.Pace HenPace = new(speed: 3.2f, acceleration: 12f, stoppingDistance: 0.05f);
    static readonly CharacterKit.Pace ChickPace = new(speed: 1.6f, acceleration: 10f, stoppingDistance: 0.75f);

    public static Camera Camera(Vector3 position, Vector3 lookAt, float fieldOfView = 45f)
    {
        Camera cam = Camera(position, Quaternion.Identity, fieldOfView);
        cam.transform.LookAt(lookAt, Vec3.up);
        return cam;
    }

    /// <summary>The screen's camera under the open sky, with the listener.</summary>
    public static Camera Camera(Vector3 position, Quaternion rotation, float fieldOfView = 45f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.rotation = rotation;
        Camera cam = go.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.backgroundColor = Sky;
        go.AddComponent<AudioListener>();
        return cam;
    }

    /// <summary>Tiles over x in [x0, x1] and z in [z0, z1] (whole metres), their tops at height 0, on one
    /// walkable slab; <paramref name="tileAt"/> picks each tile's model (grass where it is left out).</summary>
    public static GameObject Island(int x0, int x1, int z0, int z1, Func<int, int, string>? tileAt = null, string name = "Island",
        Transform? parent = null)
    {
        var root = new GameObject(name) { tag = "Ground" };
        root.transform.SetParent(parent, false);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                GameObject t = NestObject.Instantiate(Models.Template(tileAt?.Invoke(x, z) ?? Grass), new Vector3(x, 0f, z), Quaternion.Identity, root.transform);
                foreach (MeshRenderer r in t.GetComponentsInChildren<MeshRenderer>())
                {
                    r.isStatic = true;
                    r.castShadows = false;
                }
            }
        }
        var slab = root.AddComponent<BoxCollider>();
        slab.center = new Vector3((x0 + x1) * 0.5f, -0.5f, (z0 + z1) * 0.5f);
        slab.size = new Vector3(x1 - x0 + 1, 1f, z1 - z0 + 1);
        root.AddComponent<NavMeshSurface>();
        return root;
    }

    public const string Grass = "Models/Tiles/Grass100";

    /// <summary>A prop from "Models/Props/", turned and scaled; it never moves, so it joins the static batches.</summary>
    public static GameObject Prop(string name, Vector3 p, float yaw = 0f, float scale = 1f, Transform? parent = null)
    {
        GameObject prop = Models.Place("Models/Props/" + name, p, Quat.Euler(0f, yaw, 0f));
        prop.transform.localScale = new Vector3(scale);
        if (parent != null) prop.transform.SetParent(parent, true);
        foreach (MeshRenderer r in prop.GetComponentsInChildren<MeshRenderer>()) r.isStatic = true;
        return prop;
    }

    /// <summary>The hen, tapped through her capsule; a walker goes where the screen sends her.</summary>
    public static GameObject Hen(Vector3 p, Quaternion facing, bool walker)
    {
        GameObject hen = CharacterKit.Hen(p, facing);
        CharacterKit.Capsule(hen, 0.3f, 0.8f, 0.4f);
        return walker ? CharacterKit.Walker(hen, HenPace) : hen;
    }

    /// <summary>A chick that follows the hen once its navigation agent is switched on.</summary>
    public static GameObject Chick(Vector3 p, Quaternion facing, bool agentOn)
    {
        GameObject chick = CharacterKit.Chick(p, facing, ChickPace, peepVolume: 0.6f);
        chick.GetComponent<NavMeshAgent>()!.enabled = agentOn;
        return chick;
    }
}
