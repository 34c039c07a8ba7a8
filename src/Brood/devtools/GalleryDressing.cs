using Brood.Art;
using Nest.Animation;
using Nest.Core;
using Nest.Particles;

namespace Brood.DevTools;

/// <summary>
/// Dresses the model gallery with the game's animations and particles: the hen and chick cycle through their
/// states, pickups bump and shake, food crumbles, portals shimmer and a confetti shower goes off now and then.
/// </summary>
public static class GalleryDressing
{
    /// <summary>Called for every exhibit the gallery places, with the resource path it shows.</summary>
    public static void Dress(GameObject model, string path)
    {
        switch (path)
        {
            case Models.Chick:
                model.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Chick;
                model.AddComponent<StateParade>();
                ParticlePresets.DustTrail(model.transform, 0.5f).Play();
                break;
            case Models.Cookie:
                ParticleSystem crumbs = ParticlePresets.Crumbs(model.transform);
                crumbs.loop = true;
                crumbs.duration = 2f;
                crumbs.Play();
                break;
            case Models.Key or Models.Coin or Models.Gem:
                model.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;
                model.AddComponent<PopParade>();
                break;
            case Models.WorldPortal or Models.TeleportGate:
                ParticlePresets.PortalShimmer(model.transform, 0.6f).transform.localPosition = new System.Numerics.Vector3(0f, 0.8f, 0f);
                break;
            case Models.LevelExit:
                model.AddComponent<ConfettiTimer>().confetti = ParticlePresets.Confetti(model.transform);
                break;
            default:
                // Every hen in the skin and hat rows, and the hen exhibit itself.
                if (path == Models.Hen || path.StartsWith("Materials/Skins/", StringComparison.Ordinal) ||
                    path.StartsWith("Hats/", StringComparison.Ordinal))
                {
                    model.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Hen;
                    model.AddComponent<StateParade>().offset = StableOffset(path);
                }
                break;
        }
    }

    /// <summary>Where in the parade an exhibit starts, 0 to 6 seconds, from its path alone: the same on every run
    /// (a string's own hash code changes from one run to the next), so pictures of the gallery can be compared.</summary>
    static int StableOffset(string path)
    {
        int sum = 0;
        foreach (char c in path) sum = (sum * 31 + c) % 7919;
        return sum % 7;
    }
}

/// <summary>Walks a character's animator through its states on a timer, for the gallery.</summary>
public sealed class StateParade : Script
{
    public float offset;
    Animator? animator;
    float clock;
    int step = -1;

    static readonly string[] steps = ["Idle", "Walk", "Run", "Jump", "Idle", "Eat", "Turn Head", "Call"];

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        clock = offset;
    }

    protected override void Update()
    {
        if (animator == null) return;
        clock += Time.deltaTime;
        int now = (int)(clock / 2f) % steps.Length;
        if (now == step) return;
        step = now;
        animator.SetBool(AnimationLibrary.Walk, steps[now] == "Walk");
        animator.SetBool(AnimationLibrary.Run, steps[now] == "Run");
        animator.SetBool(AnimationLibrary.Jump, steps[now] == "Jump");
        animator.SetBool(AnimationLibrary.Eat, steps[now] == "Eat");
        if (steps[now] == "Turn Head") animator.SetTrigger(AnimationLibrary.TurnHead);
        if (steps[now] == "Call") animator.SetTrigger(AnimationLibrary.Call);
    }
}

/// <summary>Bumps and shakes a pickup every few seconds, for the gallery.</summary>
public sealed class PopParade : Script
{
    protected override void Start() => InvokeRepeating(nameof(Pop), 1f + (GetInstanceID() % 5) * 0.3f, 3f);

    void Pop()
    {
        Animator? a = GetComponent<Animator>();
        if (a == null) return;
        a.SetTrigger(Time.time % 6f < 3f ? AnimationLibrary.Bump : AnimationLibrary.Shake);
    }
}

/// <summary>Fires a confetti shower now and then, for the gallery.</summary>
public sealed class ConfettiTimer : Script
{
    public ParticleSystem? confetti;
    protected override void Start() => InvokeRepeating(nameof(Fire), 0.5f, 4f);
    void Fire() => confetti?.Play();
}
