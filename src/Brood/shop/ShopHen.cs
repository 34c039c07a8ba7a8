using Brood.Data;
using Nest.Core;
using Nest.Rendering;

namespace Brood.Shop;

/// <summary>
/// The hen on a shop item's turntable: she wears the item, and for the rest what the player wears, so a skin is
/// seen with the hat worn and a hat on the skin worn. She follows the player's choice as it changes.
/// </summary>
public sealed class ShopHen : Script
{
    public Item item = new();
    public MeshRenderer? body;
    public Transform? head;

    string shownMaterial = "", shownHat = "";
    GameObject? hat;

    protected override void Start() => Dress();

    protected override void LateUpdate()
    {
        DataManager data = DataManager.Instance!;
        string material = item.type == ItemType.Material ? item.id : data.materialInUse;
        string worn = item.type == ItemType.Hat ? item.id : data.hatInUse;
        if (material != shownMaterial || worn != shownHat) Dress();
    }

    void Dress()
    {
        DataManager data = DataManager.Instance!;
        string material = item.type == ItemType.Material ? item.id : data.materialInUse;
        string worn = item.type == ItemType.Hat ? item.id : data.hatInUse;
        if (material != shownMaterial && body != null && data.GetResourcePathForShopItem(material) is { Length: > 0 } skinPath &&
            Resources.Load<Material>(skinPath) is { } skin)
        {
            body.sharedMaterial = skin;
        }
        if (worn != shownHat && head != null)
        {
            if (hat != null) DestroyImmediate(hat);
            hat = null;
            if (data.GetResourcePathForShopItem(worn) is { Length: > 0 } hatPath && Resources.Load<GameObject>(hatPath) is { } model)
                hat = Instantiate(model, head);
        }
        shownMaterial = material;
        shownHat = worn;
    }
}
