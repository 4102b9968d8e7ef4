namespace Zelvaro.Game;

/// <summary>The one list of the game's scenes, by build index, that every host boots the engine with.</summary>
public static class GameScenes
{
    public const int MenuIndex = 0;

    public static SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog();
        catalog.Add(MenuIndex, "Title", TitleScene.Build);
        return catalog;
    }
}
