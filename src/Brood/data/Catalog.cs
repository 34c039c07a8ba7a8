namespace Brood.Data;

/// <summary>The shop's items.</summary>
public class Catalog
{
    public List<Item> items = new();

    public void AddItem(Item item) => items.Add(item);

    /// <summary>The resource path of the look of the first item with that id, or null when none has it.</summary>
    public string? ResourcePathForItem(string itemId)
    {
        foreach (var item in items)
        {
            if (item.id == itemId)
            {
                return item.path;
            }
        }
        return null;
    }
}
