namespace Tamsel;

/// <summary>The scenes the game knows; each member's name is the scene's name in the engine.</summary>
public enum SceneName
{
    InitScene = 0,
    Game = 1,
}
