using System.Numerics;
using Nest;

namespace Brood;

/// <summary>
/// The 3D stage of the menu screens: a grassy island (one walkable slab under the tiles), props, the hen and her
/// chicks as the levels dress them, and a camera.
/// </summary>
public static class MenuStage
{
    public static readonly Color Sky = new(0.62f, 0.84f, 0.98f);

    public static Camera Camera(Vector3 position, Vector3 lookAt, float fieldOfView = 45f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.LookAt(lookAt, Vec3.up);
        Camera cam = go.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.backgroundColor = Sky;
        go.AddComponent<AudioListener>();
        return cam;
    }

    /// <summary>Grass tiles over x in [x0, x1] and z in [z0, z1] (whole metres), their tops at height 0, on one
    /// walkable slab.</summary>
    public static GameObject Island(int x0, int x1, int z0, int z1)
    {
        var root = new GameObject("Island") { tag = "Ground" };
        GameObject tile = Resources.Load<GameObject>("Models/Tiles/Grass100")!;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                GameObject t = NestObject.Instantiate(tile, new Vector3(x, 0f, z), Quaternion.Identity, root.transform);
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

    public static GameObject Prop(string name, Vector3 p, float yaw = 0f, float scale = 1f)
    {
        GameObject prop = NestObject.Instantiate(Resources.Load<GameObject>("Models/Props/" + name)!, p, Quat.Euler(0f, yaw, 0f));
        prop.transform.localScale = new Vector3(scale);
        foreach (MeshRenderer r in prop.GetComponentsInChildren<MeshRenderer>()) r.isStatic = true;
        return prop;
    }

    /// <summary>The hen in the player's skin and hat, tapped through her capsule; a walker has a navigation agent
    /// and the click-to-move controller (its own tap handling off: the screen sets her destinations).</summary>
    public static GameObject Hen(Vector3 p, Quaternion facing, bool walker)
    {
        GameObject hen = NestObject.Instantiate(Resources.Load<GameObject>(Models.Hen)!, p, facing);
        hen.name = "Hen";
        hen.tag = "Player";
        var capsule = hen.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 0.8f;
        capsule.center = new Vector3(0f, 0.4f, 0f);
        hen.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Hen;
        var voice = hen.AddComponent<ChickenSounds>();
        voice.audioClips = Array.ConvertAll(SoundLibrary.HenVoice, path => Resources.Load<AudioClip>(path));
        var dress = hen.AddComponent<CustomizableCharacter>();
        Transform head = hen.transform.Find("Body/Head") ?? hen.transform;
        dress.meshRenderer = hen.transform.Find("Body")?.GetComponent<MeshRenderer>();
        dress.headRig = head;
        if (!walker) return hen;

        var agent = hen.AddComponent<NavMeshAgent>();
        agent.speed = 3.2f;
        agent.acceleration = 12f;
        agent.angularSpeed = 540f;
        agent.stoppingDistance = 0.05f;
        agent.radius = 0.22f;
        agent.height = 0.6f;
        var cluck = hen.AddComponent<AudioSource>();
        cluck.playOnAwake = false;
        cluck.clip = Resources.Load<AudioClip>(SoundLibrary.HenCluck);
        ParticlePresets.DustTrail(hen.transform, 0.8f);
        hen.AddComponent<PlayerClickController>().useClickDirections = false;
        return hen;
    }

    /// <summary>A chick that follows the hen once its navigation agent is switched on.</summary>
    public static GameObject Chick(Vector3 p, Quaternion facing, bool agentOn)
    {
        GameObject chick = NestObject.Instantiate(Resources.Load<GameObject>(Models.Chick)!, p, facing);
        chick.name = "Chick";
        chick.tag = "Chick";
        var agent = chick.AddComponent<NavMeshAgent>();
        agent.speed = 1.6f;
        agent.acceleration = 10f;
        agent.angularSpeed = 540f;
        agent.stoppingDistance = 0.75f;
        agent.radius = 0.14f;
        agent.height = 0.3f;
        agent.enabled = agentOn;
        chick.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Chick;
        var peep = chick.AddComponent<AudioSource>();
        peep.playOnAwake = false;
        peep.clip = Resources.Load<AudioClip>(SoundLibrary.ChickPeep);
        peep.volume = 0.6f;
        ParticlePresets.DustTrail(chick.transform, 0.5f);
        chick.AddComponent<FollowPlayer>();
        return chick;
    }
}
