using System.Collections;
using System.Numerics;
using Brood.Characters;
using Brood.Core;
using Nest.Audio;
using Nest.Core;
using Nest.Particles;
using Nest.Physics;

namespace Brood.Objects;

/// <summary>
/// A cookie: the hen eats it for one point, stopping for <see cref="timeRequired"/> seconds while crumbs fly and
/// the model (the object's first child) shrinks away. It is eaten once and stays in the scene.
/// </summary>
public sealed class Food : Script
{
    public float timeRequired = 1.5f;
    public ParticleSystem? crumbs;

    protected override void Start() => crumbs = GetComponentInChildren<ParticleSystem>(true);

    protected override void OnTriggerEnter(Collider other)
    {
        SphereCollider? trigger = GetComponent<SphereCollider>();
        // Both of the hen's colliders may arrive in the same step: the first one eats it.
        if (!other.gameObject.CompareTag("Player") || (trigger != null && !trigger.enabled)) return;
        GameManager.Instance?.levelRules?.AddPoint();
        GetComponent<AudioSource>()?.Play();
        other.gameObject.GetComponent<HenActions>()?.Eat(timeRequired);
        crumbs?.Play();
        if (trigger != null) trigger.enabled = false;
        StartCoroutine(Consuming());
    }

    IEnumerator Consuming()
    {
        ParticleSystem? burst = crumbs;
        if (burst.Alive()) yield return new WaitUntil(() => !burst.Alive() || burst.particleCount > 0);
        Transform? model = transform.childCount > 0 ? transform.GetChild(0) : null;
        float t = 0f;
        while (t < timeRequired)
        {
            if (model != null) model.localScale = Vector3.Lerp(Vector3.One, Vector3.Zero, Mathf.Clamp01(t / timeRequired));
            yield return WaitForEndOfFrame.instance;
            t += Time.deltaTime;
        }
        if (burst.Alive()) burst.Stop();
    }
}
