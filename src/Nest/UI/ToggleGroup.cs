/*
 * Answers for the toggles whose group field points here, searching for them anew on each question,
 * so toggles never register or leave.
 */
using Nest.Core;

namespace Nest.UI;

/// <summary>Toggles of which at most one is on.</summary>
public sealed class ToggleGroup : Script
{
    public bool allowSwitchOff;
    [NonSerialized] readonly List<Toggle> members = new();

    internal void TurnOthersOff(Toggle on)
    {
        foreach (Toggle t in FindMembers())
            if (t != on) t.isOn = false;
    }

    /// <summary>
    /// Looks at the others alone; Set asks only when t itself is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t)
    {
        foreach (Toggle o in FindMembers())
            if (o != t && o.isOn) return false;
        return true;
    }

    List<Toggle> FindMembers()
    {
        members.Clear();
        foreach (Toggle t in NestObject.FindObjectsOfType<Toggle>())
            if (t.group == this) members.Add(t);
        return members;
    }
}
