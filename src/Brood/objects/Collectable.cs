using System.Numerics;
using Brood.Core;
using Brood.Play;
using Nest.Animation;
using Nest.Audio;
using Nest.Cameras;
using Nest.Core;
using Nest.Physics;

namespace Brood.Objects;

/// <summary>
/// A key, gem or coin that the hen picks up by touching it. Keys and coins shrink away at once; a gem first
/// flies up to the camera. A gem whose taking is already stored is gone from the start.
/// </summary>
public sealed class Collectable : Script
{
    public CollectableType type;
    public bool hasTriggered;
    /// <summary>Where a taken gem flies to, in the camera's own space: 2 m in front of it.</summary>
    public readonly Vector3 offset = new(0f, 0f, 2f);
    /// <summary>Seconds a taken gem flies.</summary>
    public readonly float duration = 2f;
    public float time;

    bool flying;

    protected override void Start()
    {
        if (type == CollectableType.Gem && GameManager.Instance?.currentLevel is { gemIsTaken: true })
            Destroy(gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasTriggered || !other.gameObject.CompareTag("Player")) return;
        hasTriggered = true;
        LevelRules? rules = GameManager.Instance?.levelRules;
        switch (type)
        {
            case CollectableType.Key:
                rules?.AddKey();
                ShrinkAway();
                GetComponent<AudioSource>()?.Play();
                break;
            case CollectableType.Coin:
                rules?.AddCoin();
                ShrinkAway();
                GetComponent<AudioSource>()?.Play();
                break;
            case CollectableType.Gem:
                rules?.AddGem();
                CameraBrain.cameraUpdated += ShowToCamera;
                flying = true;
                time = 0f;
                GetComponent<AudioSource>()?.Play();
                break;
        }
    }

    /// <summary>One step of a taken gem's flight, after each camera update.</summary>
    void ShowToCamera(CameraBrain brain)
    {
        Vector3 target = brain.transform.TransformPoint(offset);
        float a = Mathf.Clamp01(time / duration);
        Vector3 position = transform.position;
        transform.position = position + (target - position) * a;
        time += Time.deltaTime;
        if (time > duration)
        {
            StopFlying();
            ShrinkAway();
        }
    }

    void StopFlying()
    {
        if (!flying) return;
        CameraBrain.cameraUpdated -= ShowToCamera;
        flying = false;
    }

    void ShrinkAway()
    {
        GetComponent<Animator>()?.SetTrigger("ScaleDown");
        Destroy(gameObject, 1f);
    }

    // The camera notification is global: a gem that goes with its scene must not stay subscribed.
    protected override void OnDestroy() => StopFlying();
}
