using Brood.Data;
using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// A world's entrance on the home screen: its portal shows once the player has the gems the world asks for,
/// otherwise the label above it says how many. A coming-soon entrance shows "???" and no portal.
/// </summary>
public sealed class WorldEntrance : Script
{
    public int worldIndex;
    public bool isComingSoon;
    /// <summary>The label panel above the entrance with the gems required.</summary>
    public GameObject? canvas;
    /// <summary>The portal effect; the tap target sits under it, so a closed portal cannot be tapped.</summary>
    public GameObject? particles;
    public Text? gemsText;

    [NonSerialized] public World? world;

    protected override void Start()
    {
        if (isComingSoon)
        {
            particles?.SetActive(false);
            if (gemsText != null) gemsText.text = "???";
            return;
        }
        DataManager data = DataManager.Instance!;
        world = data.GetWorld(worldIndex, false);
        if (data.GetPlayerGems() >= world.requiredGems)
        {
            canvas?.SetActive(false);
        }
        else
        {
            particles?.SetActive(false);
            if (gemsText != null) gemsText.text = world.requiredGems.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
