using System.Collections;
using System.Numerics;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Particles;
using Nest.Physics;
using Nest.UI;

namespace Brood.Objects;

/// <summary>
/// Ground that gives way under the hen. From the moment she lands on it, it rocks harder and faster for
/// <see cref="endurance"/> seconds, then falls out of the level, leaving a hole behind: a trigger volume that kills
/// the chicks walking into it and, a moment later, a cut in the chicks' navigation mesh so they go round it. The
/// chicks alone never set it off. It never comes back.
/// </summary>
public sealed class FakeGround : Script
{
    const float MaxTilt = 6f, MinTilt = 0.1f;
    const float MaxRate = 150f, MinRate = 0.1f;

    /// <summary>How long the ground rocks before it falls, in seconds.</summary>
    public float endurance = 3f;
    /// <summary>True from the moment the collapse starts.</summary>
    public bool isCollapsing;

    /// <summary>Raised when the ground falls away.</summary>
    public EventList onCollapse = new();

    /// <summary>The hole's chick-killing volume and its navigation cut, once the ground has fallen.</summary>
    public GameObject? killer;
    public GameObject? hole;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isCollapsing || !collision.gameObject.CompareTag("Player")) return;
        StartCoroutine(Collapse());
    }

    IEnumerator Collapse()
    {
        isCollapsing = true;
        AudioSource[] sources = GetComponents<AudioSource>();
        AudioSource? rocking = sources.Length > 0 ? sources[0] : null;
        AudioSource? falling = sources.Length > 1 ? sources[1] : null;
        rocking?.Play();

        float t = 0f;
        while (t <= endurance)
        {
            transform.localRotation = Quat.Euler(0f, 0f, Tilt(t, endurance));
            yield return WaitForEndOfFrame.instance;
            t += Time.deltaTime;
        }

        rocking?.Stop();
        falling?.Play();
        ParticleSystem? debris = GetComponentInChildren<ParticleSystem>(true);
        if (debris != null)
        {
            // The dust stays where the ground was while the ground drops away.
            debris.transform.SetParent(null, true);
            debris.Play();
            Destroy(debris.gameObject, 3f);
        }
        BoxCollider? box = GetComponent<BoxCollider>();
        killer = new GameObject("NavAgentKiller");
        killer.transform.position = transform.position;
        BoxCollider volume = killer.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = Vector3.One * 0.8f;
        killer.AddComponent<NavAgentKiller>();
        yield return new WaitForSeconds(0.1f);

        hole = new GameObject("Hole");
        hole.transform.position = killer.transform.position;
        hole.AddComponent<NavMeshObstacle>().carving = true;
        if (box != null) box.enabled = false;
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.useGravity = true;
            body.constraints = RigidbodyConstraints.None;
        }
        onCollapse.Invoke();

        yield return new WaitUntil(() => transform.position.Y < -20f);
        Destroy(gameObject);
    }

    /// <summary>
    /// The ground's roll about its own forward axis at <paramref name="t"/> seconds into the rocking: swinging
    /// between minus and plus a tilt that grows from 0.1 to 6 degrees, at a rate growing from 0.1 to 150.
    /// </summary>
    public static float Tilt(float t, float endurance)
    {
        float a = endurance > 0f ? Mathf.Clamp01(t / endurance) : 1f;
        float tilt = MinTilt + a * (MaxTilt - MinTilt);
        float rate = MinRate + a * (MaxRate - MinRate);
        return Mathf.PingPong(t * rate, 2f * tilt) - tilt;
    }
}
