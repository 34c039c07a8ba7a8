using Nest.Core;
using Nest.UI;

namespace Brood.Objects;

/// <summary>
/// An invisible clock for a level's wiring: it raises <see cref="onTick"/> <see cref="delay"/> seconds after the level
/// starts and then every <see cref="interval"/> seconds (once only when the interval is 0), at most
/// <see cref="count"/> times when that is above 0. A bridge that comes and goes on a beat is a timer wired to it.
/// </summary>
public sealed class LevelTimer : Script
{
    public float delay = 1f;
    public float interval;
    public int count;
    public EventList onTick = new();

    /// <summary>How many times it has ticked.</summary>
    public int ticks;

    protected override void Start()
    {
        if (interval > 0f) InvokeRepeating(nameof(Tick), delay, interval);
        else Invoke(nameof(Tick), delay);
    }

    void Tick()
    {
        if (count > 0 && ticks >= count)
        {
            CancelInvoke(nameof(Tick));
            return;
        }
        ticks++;
        onTick.Invoke();
        if (count > 0 && ticks >= count) CancelInvoke(nameof(Tick));
    }
}
