using System.Collections;
using System.Numerics;
using Brood.Art;
using Brood.Storage;
using Nest.Core;
using Nest.UI;

namespace Brood.Core;

/// <summary>
/// The curtain drawn over scene changes: a full-screen cover with a cookie-shaped hole. Closing shrinks the hole
/// from one and a half screen widths to nothing; opening grows it back. The hole's size steps with the physics
/// step, linearly, and the last size set is the one for the last step before the end.
/// </summary>
public sealed class TransitionCanvas : Script
{
    /// <summary>Where the curtain's template is found.</summary>
    public const string TemplatePath = "Transition Canvas/Transition Canvas";

    /// <summary>The cookie-shaped mask; the cover is drawn everywhere outside it.</summary>
    public RectTransform? cookieMask;
    public float duration;
    /// <summary>1 while opening, -1 while closing.</summary>
    public int direction;
    public bool destroyWhenDone;

    [NonSerialized] Coroutine? running;

    /// <summary>How long a curtain meant to take <paramref name="seconds"/> takes: shorter with reduced motion.</summary>
    public static float Length(float seconds) => PlayerSettings.reducedMotion ? seconds * 0.4f : seconds;

    public void Close(float _duration, bool thenDestroy = false)
    {
        duration = Length(_duration);
        direction = -1;
        destroyWhenDone = thenDestroy;
        Restart();
    }

    public void Open(float _duration, bool thenDestroy = true)
    {
        duration = Length(_duration);
        direction = 1;
        destroyWhenDone = thenDestroy;
        Restart();
    }

    void Restart()
    {
        if (running != null) StopCoroutine(running);
        running = StartCoroutine(Animate());
    }

    IEnumerator Animate()
    {
        Vector2 smallest = Vector2.Zero;
        float side = 1.5f * Screen.width;
        var largest = new Vector2(side, side);
        float elapsed = 0f;
        // With reduced motion the hole does not sweep across the screen: the cover fades in and out over a shut hole.
        bool still = PlayerSettings.reducedMotion;
        CanvasGroup? group = still ? GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>() : GetComponent<CanvasGroup>();
        if (group != null) group.alpha = 1f;
        if (still && cookieMask != null) cookieMask.sizeDelta = smallest;
        while (elapsed < duration)
        {
            float f = direction == 1 ? elapsed / duration : 1f - elapsed / duration;
            f = Mathf.Clamp01(f);
            if (still && group != null) group.alpha = 1f - f;
            else if (cookieMask != null) cookieMask.sizeDelta = smallest + (largest - smallest) * f;
            elapsed += Time.fixedDeltaTime;
            yield return WaitForFixedUpdate.instance;
        }
        running = null;
        // Left open, the faded cover makes way for the hole again.
        if (still && direction == 1 && cookieMask != null) cookieMask.sizeDelta = largest;
        if (destroyWhenDone) Destroy(gameObject);
    }

    /// <summary>
    /// The curtain's template: an overlay canvas above everything, the cookie mask at the centre (its picture is not
    /// drawn), a golden crust just around the hole and a plum cover filling the screen outside it. It starts open: the mask is larger than any screen.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        Canvas canvas = UiBuilder.Canvas("Transition Canvas", sortingOrder: 30000);
        RectTransform mask = UiBuilder.Rect("Cookie Mask", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1.5f * 3840f, 1.5f * 3840f));
        Image cookie = UiBuilder.Image(mask, GameIcons.cookie, Color.white);
        cookie.preserveAspect = false;
        cookie.raycastTarget = false;
        Mask m = mask.gameObject.AddComponent<Mask>();
        m.showMaskGraphic = false;
        // A second, slightly larger cookie gives the hole a golden crust, like a cookie cutter's edge.
        RectTransform rimShape = UiBuilder.Fill("Crust Mask", mask);
        rimShape.transform.localScale = new Vector3(1.06f, 1.06f, 1f);
        Image rimCookie = UiBuilder.Image(rimShape, GameIcons.cookie, Color.white);
        rimCookie.preserveAspect = false;
        rimCookie.raycastTarget = false;
        Mask rim = rimShape.gameObject.AddComponent<Mask>();
        rim.showMaskGraphic = false;
        Image crust = UiBuilder.Image(UiBuilder.Fill("Crust", canvas), null, Color.FromHex("#E0A55A"));
        crust.outsideMask = m;
        crust.raycastTarget = false;
        Image cover = UiBuilder.Image(UiBuilder.Fill("Cover", canvas), null, Color.FromHex("#4A2D5E"));
        cover.outsideMask = rim;
        TransitionCanvas curtain = canvas.gameObject.AddComponent<TransitionCanvas>();
        curtain.cookieMask = mask;
        return canvas.gameObject;
    }
}
