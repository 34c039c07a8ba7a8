using System.Numerics;
using Brood.Characters;
using Nest.Core;
using Nest.Navigation;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// The label over a level entrance as a button, so keys and pads can play the world map too: the map chooses
/// the one the hen stands at or faces (<see cref="WorldMapScreen"/>), and pressing it (Enter, the pad's A, or a
/// click on the label) walks her in. It can only be chosen while the entrance is open.
/// </summary>
public sealed class EntranceButton : Button
{
    public LevelEntrance? entrance;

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
