using System.Numerics;
using Nest.Core;
using Nest.UI;

namespace Brood.Objects;

/// <summary>The physics debug view's lines from an object to the objects its wired event lists call.</summary>
public static class WiringLines
{
    public static readonly Color color = new(1f, 0.6f, 0.15f);

    /// <summary>Adds a line from <paramref name="from"/> to the object of each call in <paramref name="list"/> that lies
    /// elsewhere than <paramref name="own"/>.</summary>
    public static void Add(List<DebugLines.Segment> lines, GameObject own, Vector3 from, EventListBase list)
    {
        for (int i = 0; i < list.callCount; i++)
        {
            GameObject? target = list.calls[i].target switch
            {
                Component c => c.gameObject,
                GameObject g => g,
                _ => null,
            };
            if (!target.Alive() || target == own || target.transform.IsChildOf(own.transform)) continue;
            lines.Add(new DebugLines.Segment(from, target.transform.position + new Vector3(0f, 0.15f, 0f), color));
        }
    }
}
