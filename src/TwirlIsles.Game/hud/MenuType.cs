namespace TwirlIsles.Game.Hud;

/// <summary>The screens between runs that <see cref="HUD.ToggleMenu"/> shows and hides.</summary>
public enum MenuType
{
    Main = 0,
    GameOver = 1,
    Character = 2,
    Title = 3,
    Credits = 4,
}
