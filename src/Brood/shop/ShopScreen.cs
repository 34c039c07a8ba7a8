using System.Collections;
using System.Globalization;
using Brood.Core;
using Brood.Data;
using Brood.Services;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Particles;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Shop;

/// <summary>
/// The cosmetics shop: the player's coins, the skins and hats in two scroll views, buying with confetti or
/// refusing with a bump, a shake and an error sound, wearing what is owned (marked by an outline), the
/// offerwall as a way to earn coins, and the way back home.
/// </summary>
public sealed class ShopScreen : Script
{
    public Text? playerCoinsText;
    public ScrollRect? materialsScrollRect, hatsScrollRect;
    /// <summary>The confetti burst (a particle system) with its cheer (an audio source).</summary>
    public GameObject? confetti;
    public GameObject? offerwallIcon;

    public const string whiteMaterialId = "WHITE_CHICKEN";
    public const string noHatId = "NO_HAT";

    public string selectedMaterial = "";
    public string selectedHat = "";
    public List<ShopItem> shopItems = new();
    public Outline? materialSelection, hatSelection;

    /// <summary>The worn outline: visible parts only, width 100, yellow-green.</summary>
    public static readonly Color SelectionColor = Color.FromBytes(201, 251, 2);
    public const float SelectionWidth = 100f;

    AudioSource? errorSound;
    /// <summary>The balance the counter shows; -1 before it first shows one.</summary>
    int shownCoins = -1;

    protected override void Awake()
    {
        errorSound = GetComponent<AudioSource>();
        DataManager data = DataManager.Instance!;
        selectedMaterial = data.materialInUse;
        selectedHat = data.hatInUse;
    }

    protected override void Start()
    {
        DataManager data = DataManager.Instance!;
        ShowCoins();
        shopItems.Clear();
        shopItems.AddRange(FindObjectsOfType<ShopItem>());
        foreach (ShopItem shopItem in shopItems)
        {
            if (data.PlayerOwnsItem(shopItem.item)) shopItem.RemovePriceTag();
            if (shopItem.item.id == selectedMaterial) materialSelection = AddOutline(shopItem);
            if (shopItem.item.id == selectedHat) hatSelection = AddOutline(shopItem);
        }
        ShowWornMarks();
        StartCoroutine(CenterScrollViews());
    }

    /// <summary>Waits for the scroll views to lay out their content, then scrolls each to the item worn.</summary>
    IEnumerator CenterScrollViews()
    {
        yield return new WaitForEndOfFrame();
        Center(materialsScrollRect, selectedMaterial);
        Center(hatsScrollRect, selectedHat);
        // Keys and pads start from the skin worn.
        foreach (ShopItem shopItem in shopItems)
        {
            if (shopItem.item.id != selectedMaterial || shopItem.GetComponent<Selectable>() is not { } card) continue;
            if (EventSystem.current.currentSelectedGameObject == null) card.Select();
            break;
        }
    }

    void Center(ScrollRect? view, string id)
    {
        if (view?.content == null) return;
        foreach (ShopItem shopItem in shopItems)
        {
            if (shopItem.item.id != id) continue;
            // A row that shows whole cards scrolls by whole cards, so none is cut at its ends.
            if (view.GetComponent<FitWholeItems>() is { } whole)
            {
                whole.Centre(shopItem.GetComponent<RectTransform>()!);
                return;
            }
            RectTransform content = view.content;
            float width = content.rect.width;
            if (width <= 0f) return;
            // The content's pivot is its left edge, so x / w runs from 0 at the first item to nearly 1 at the last.
            float x = content.transform.InverseTransformPoint(shopItem.transform.position).X;
            view.horizontalNormalizedPosition = x / width;
            return;
        }
    }

    public void Process(ShopItem shopItem)
    {
        if (DataManager.Instance!.PlayerOwnsItem(shopItem.item)) Select(shopItem);
        else Buy(shopItem);
    }

    void Select(ShopItem shopItem)
    {
        DataManager data = DataManager.Instance!;
        switch (shopItem.item.type)
        {
            case ItemType.Hat:
                selectedHat = shopItem.item.id;
                data.hatInUse = shopItem.item.id;
                if (hatSelection != null) DestroyImmediate(hatSelection);
                hatSelection = AddOutline(shopItem);
                break;
            case ItemType.Material:
                selectedMaterial = shopItem.item.id;
                data.materialInUse = shopItem.item.id;
                if (materialSelection != null) DestroyImmediate(materialSelection);
                materialSelection = AddOutline(shopItem);
                break;
        }
        ShowWornMarks();
    }

    void ShowWornMarks()
    {
        foreach (ShopItem shopItem in shopItems)
        {
            bool worn = shopItem.item.type == ItemType.Hat ? shopItem.item.id == selectedHat : shopItem.item.id == selectedMaterial;
            if (shopItem.wornMark != null && shopItem.wornMark.activeSelf != worn) shopItem.wornMark.SetActive(worn);
        }
    }

    void Buy(ShopItem shopItem)
    {
        DataManager data = DataManager.Instance!;
        int price = shopItem.item.price;
        if (data.GetPlayerCoins() < price)
        {
            playerCoinsText?.GetComponentInParent<Animator>()?.SetTrigger("Bump");
            shopItem.ShakePriceTag();
            errorSound?.Play();
            return;
        }
        data.SpendCoins(price);
        ShowCoins();
        shopItem.RemovePriceTag();
        data.AddNewItem(shopItem.item);
        Select(shopItem);
        if (confetti == null) return;
        // The burst goes off over the item just bought.
        if (shopItem.display != null) confetti.transform.position = shopItem.display.transform.position;
        confetti.GetComponent<ParticleSystem>()?.Play();
        confetti.GetComponent<AudioSource>()?.Play();
    }

    public void ShowOfferwall()
    {
        if (AdsManager.Instance?.ShowOfferwall() == true) return;
        offerwallIcon?.GetComponent<Animator>()?.SetTrigger("Shake");
        errorSound?.Play();
    }

    public void CloseShop() => GameManager.Instance!.BackToHome();

    // Coins can arrive while the shop is open (offerwall credits): the counter follows the balance, and only
    // a change makes a new text.
    protected override void LateUpdate()
    {
        if (playerCoinsText != null && DataManager.Instance is { } data && data.GetPlayerCoins() != shownCoins) ShowCoins();
    }

    void ShowCoins()
    {
        if (playerCoinsText == null) return;
        shownCoins = DataManager.Instance!.GetPlayerCoins();
        playerCoinsText.text = shownCoins.ToString(CultureInfo.InvariantCulture);
    }

    static Outline AddOutline(ShopItem shopItem)
    {
        Outline outline = shopItem.outlined.AddComponent<Outline>();
        outline.color = SelectionColor;
        outline.width = SelectionWidth;
        return outline;
    }
}
