namespace Zelvaro.Game;

/// <summary>The one list of the game's scenes, by build index, that every host boots the engine with.</summary>
public static class GameScenes
{
    public const int MenuIndex = 0;

    /// <summary>The scene a new process opens with: the splash, outside the build list, which then loads the menu.</summary>
    public const string StartSceneName = SplashSceneBuilder.SceneName;

    public static SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog();
        catalog.Add(-1, SplashSceneBuilder.SceneName, SplashSceneBuilder.Build);
        catalog.Add(MenuIndex, "Menu", MenuScene.Build);
        for (int level = LevelCatalog.FirstLevel; level <= LevelCatalog.LastLevel; level++)
        {
            int number = level;
            catalog.Add(number, $"Level{number:00}", () => LevelScene.Build(number));
        }
        return catalog;
    }
}
