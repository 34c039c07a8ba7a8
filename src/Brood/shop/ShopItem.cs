using Brood.Data;
using Nest.Animation;
using Nest.Core;
using Nest.UI;

namespace Brood.Shop;

/// <summary>
/// One item for sale in the shop: its card in a scroll view (the button, its name and its price tag) and the
/// hen on a turntable behind the card wearing it. An owned item has no price tag; tapping it puts it on.
/// </summary>
public sealed class ShopItem : Script
{
    public Item item = new();
    public ShopScreen? shop;
    /// <summary>The price tag; its text label shows the price. Destroyed once the item is owned.</summary>
    public GameObject? priceTag;
    /// <summary>The hen on her turntable wearing the item: the part of the item that is drawn in the world, and
    /// the object the worn outline goes round.</summary>
    public GameObject? display;
    /// <summary>A tick on the card while the item is worn: the worn outline's colour is not the only sign.</summary>
    public GameObject? wornMark;

    protected override void Start()
    {
        shop = FindObjectOfType<ShopScreen>();
        if (shop == null) Log.Warning("There's a shop item without a shop!", this);
        Text? price = priceTag?.GetComponentInChildren<Text>(true);
        if (price != null) price.text = item.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnClick() => shop?.Process(this);

    public void RemovePriceTag()
    {
        if (priceTag != null) Destroy(priceTag);
        priceTag = null;
    }

    /// <summary>Shakes the price tag: its animation controller is the second one on the item.</summary>
    public void ShakePriceTag()
    {
        Animator[] animators = GetComponentsInChildren<Animator>(true);
        if (animators.Length > 1) animators[1].SetTrigger("Shake");
    }

    /// <summary>The object that carries the worn outline: the display, or the card itself without one.</summary>
    public GameObject outlined => display ?? gameObject;
}
