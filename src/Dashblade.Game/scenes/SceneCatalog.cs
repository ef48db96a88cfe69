/*
 * Ties each scene name to its build method in SceneManager and registers the touch glow art;
 * RegisterAll only registers and builds no scene itself.
 */
using Dashblade.Engine.Scenes;

namespace Dashblade.Game.Scenes;

/// <summary>The game's scenes by name.</summary>
public static class SceneCatalog
{
    public const string Menu = "Menu";
    public const string GameLevel = "GameLevel";

    public static void RegisterAll()
    {
        SceneManager.Register(GameLevel, GameLevelScene.Build);
        SceneManager.Register(Menu, MenuScene.Build);
        Art.TouchGlowArt.Register();
    }
}
