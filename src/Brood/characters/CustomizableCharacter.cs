/*
 * Looks up the worn skin and hat through DataManager at start, then swaps the body's material and
 * hangs the hat under the head rig, skipping either one whose path, asset or holder is missing.
 */
using Brood.Data;
using Nest.Core;
using Nest.Rendering;

namespace Brood.Characters;

/// <summary>Dresses a hen model at start in the skin and hat the player wears.</summary>
public sealed class CustomizableCharacter : Script
{
    public MeshRenderer? meshRenderer;
    public Transform? headRig;

    protected override void Start()
    {
        DataManager data = DataManager.Instance!;
        string? materialPath = data.GetResourcePathForShopItem(data.materialInUse);
        Material? skin = string.IsNullOrEmpty(materialPath) ? null : Resources.Load<Material>(materialPath);
        if (skin != null && meshRenderer.Alive()) meshRenderer.sharedMaterial = skin;

        string? hatPath = data.GetResourcePathForShopItem(data.hatInUse);
        // Comes after the skin is set, so a hen without a hat still gets her skin.
        if (string.IsNullOrEmpty(hatPath) || !headRig.Alive()) return;
        GameObject? hat = Resources.Load<GameObject>(hatPath);
        if (hat != null) Instantiate(hat, headRig);
    }
}
