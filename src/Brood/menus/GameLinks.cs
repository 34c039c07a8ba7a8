namespace Brood.Menus;

/// <summary>
/// The web addresses the game opens: its privacy policy, its terms of use and its store page. They are settings of
/// the game, kept here in one place; a build may point them elsewhere before the first scene starts.
/// </summary>
public static class GameLinks
{
    public static string privacyPolicy = "https://brood.example.com/privacy";
    public static string termsOfUse = "https://brood.example.com/terms";
    public static string storePage = "https://brood.example.com/store";
}
