using System.Numerics;
using Brood.Characters;
using Nest.Core;
using Nest.Navigation;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// The label over a level entrance as a button, so keys and pads can play the world map too: choosing it with
/// the arrows sends the hen to stand before the entrance, pressing it (or clicking the label) walks her in.
/// It can only be chosen while the entrance is open.
/// </summary>
public sealed class EntranceButton : Button
{
    public LevelEntrance? entrance;

    /// <summary>How far in front of the entrance the hen waits while it is chosen.</summary>
    public float standOff = 2f;

    protected override void Start()
    {
        base.Start();
        onClick.AddCall(this, nameof(WalkIn));
    }

    protected override void Update()
    {
        bool open = entrance != null && entrance.levelData != null && entrance.isReached;
        if (interactable != open) interactable = open;
        base.Update();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (entrance == null || !EventSystem.current.navigatingWithKeys) return;
        Transform at = entrance.transform;
        SendHen(at.position - at.forward * standOff);
    }

    /// <summary>Walks the hen through the entrance; its trigger then starts the level.</summary>
    public void WalkIn()
    {
        if (entrance == null) return;
        Transform at = entrance.transform;
        SendHen(at.position + at.forward * 0.3f);
    }

    static void SendHen(Vector3 to)
    {
        NavMeshAgent? agent = FindObjectOfType<MenuHenWalker>()?.navAgent;
        if (agent.Alive()) agent.SetDestination(to);
    }
}
