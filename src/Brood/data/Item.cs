namespace Brood.Data;

/// <summary>One shop item: a material (skin) or a hat for the hen.</summary>
public class Item
{
    public string id = "";
    public int price;
    public ItemType type;
    public string path = "";

    public Item()
    {
    }

    public Item(string id, int price, ItemType type, string path)
    {
        this.id = id;
        this.price = price;
        this.type = type;
        this.path = path;
    }
}
