using System.Globalization;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Play;

/// <summary>
/// Makes a numeric label count: when its number is changed, the shown number runs from the old value to the
/// new one, <see cref="unitPerSecond"/> units a second, closing the last stretch one by one.
/// </summary>
public sealed class AnimatedCounter : Script
{
    public Text? text;
    /// <summary>Optional tick played on every change of the shown number.</summary>
    public AudioSource? audioSource;
    public float unitPerSecond = 500f;
    public EventList OnStartCounter = new();
    public EventList OnTextUpdated = new();
    public bool textIsUpdated = true;
    public int target;
    public int count;
    public int delta;
    public int valueToSet;

    // The label's text as last seen; a new string there means someone set a new number.
    string? seenText;

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        delta = (int)(unitPerSecond * Time.fixedDeltaTime);
        target = text != null ? ParseInt(text.text) : 0;
        count = target;
        seenText = text?.text;
    }

    /// <summary>
    /// The number a label stands for: while its counter is still running up to a new number that number, not the
    /// one on show, so adding to a counting label adds to where it is going.
    /// </summary>
    public static int NumberOf(Text label)
    {
        AnimatedCounter? counter = label.GetComponent<AnimatedCounter>();
        if (counter != null && counter.text == label && ReferenceEquals(label.text, counter.seenText)) return counter.target;
        return ParseInt(label.text);
    }

    /// <summary>The number a label's text says, 0 where it says none.</summary>
    internal static int ParseInt(string s)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>Picks up a number written into the label since the last look.</summary>
    void CheckLabel()
    {
        if (text == null || ReferenceEquals(text.text, seenText)) return;
        seenText = text.text;
        valueToSet = ParseInt(seenText);
        if (valueToSet == count) return;
        target = valueToSet;
        textIsUpdated = false;
        OnStartCounter.Invoke();
    }

    protected override void LateUpdate() => CheckLabel();

    protected override void FixedUpdate()
    {
        CheckLabel();
        if (count != target)
        {
            // A speed under one unit a step still counts, one by one.
            int step = delta > 1 && Math.Abs(target - count) > delta ? delta : 1;
            count += target > count ? step : -step;
            if (text != null)
            {
                text.text = count.ToString(CultureInfo.InvariantCulture);
                seenText = text.text;
            }
            audioSource?.Play();
        }
        if (count == target && !textIsUpdated)
        {
            OnTextUpdated.Invoke();
            textIsUpdated = true;
        }
    }
}
