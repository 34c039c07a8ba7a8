using System.Numerics;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>Ticks each time the scroll view on its object passes a step of its normalized position.</summary>
public sealed class ScrollRectSound : Script
{
    public AudioClip? audioClip;
    public float normalizedStepLength = 0.05f;

    AudioSource? audioSource;
    ScrollRect? scrollRect;
    float currentSnappedPosition;
    float lastSnappedPosition = -1f;

    protected override void Start()
    {
        audioSource = gameObject.AddComponent<AudioSource>();
        audioSource.clip = audioClip;
        audioSource.playOnAwake = false;
        scrollRect = GetComponent<ScrollRect>();
    }

    /// <summary>Wired to the scroll view's value change; the positions are read from the view itself.</summary>
    public void Scrolling(Vector2 vector)
    {
        if (!scrollRect.Alive()) return;
        if (scrollRect!.vertical) Step(scrollRect.verticalNormalizedPosition);
        if (scrollRect.horizontal) Step(scrollRect.horizontalNormalizedPosition);
    }

    void Step(float position)
    {
        currentSnappedPosition = Snap(position, normalizedStepLength);
        if (currentSnappedPosition != lastSnappedPosition) audioSource?.Play();
        lastSnappedPosition = currentSnappedPosition;
    }

    /// <summary>The nearest multiple of the step (halves to the even one); a step of 0 leaves the position.</summary>
    public static float Snap(float position, float step)
        => step == 0f ? position : MathF.Round(position / step, MidpointRounding.ToEven) * step;
}
