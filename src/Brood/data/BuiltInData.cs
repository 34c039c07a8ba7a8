using Nest.Core;

namespace Brood.Data;

/// <summary>The data the game ships with: the levels a new game starts from ("gd") and the shop's catalog
/// ("shopCatalog"), JSON texts embedded in the game. Both are written by the tools (the gd command from the level
/// files, the catalog command from the shop scene), never by hand.</summary>
public static class BuiltInData
{
    /// <summary>Makes both texts loadable through <see cref="Resources"/>. Run once at start-up, before the
    /// data manager loads.</summary>
    public static void Register()
    {
        var assembly = typeof(BuiltInData).Assembly;
        Resources.RegisterEmbeddedText(DataManager.GameDataResource, assembly, DataManager.GameDataResource);
        Resources.RegisterEmbeddedText(DataManager.ShopCatalogResource, assembly, DataManager.ShopCatalogResource);
    }
}
