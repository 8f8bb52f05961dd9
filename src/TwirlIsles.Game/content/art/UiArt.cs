using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// Menu and HUD pictures. Buttons are 160 px at 177.8 px per unit (0.9 units across); the play button is
/// bigger. Index meanings of <see cref="ButtonUp"/> / <see cref="ButtonDown"/>: 0 play, 1 info, 2 sound on
/// (music and effects), 3 characters, 4 achievements, 5 leaderboard, 6 play again, 7 settings (spare),
/// 8 effects only, 9 sound off, 10 OK, 11 next, 12 previous, 13 studio microblog, 14 studio social page,
/// 15 OK-buy, 16 OK-microblog, 17 OK-social, 18 video, 19 OK-locked (cannot afford), 20 home, 21 more games.
/// </summary>
public sealed class UiArt
{
    public SpriteImage[] ButtonUp, ButtonDown;

    /// <summary>Coin, about half a unit across.</summary>
    public SpriteImage GoldIcon;

    /// <summary>White rounded rectangle with a soft edge; 9-slice with 24 px borders; tint it.</summary>
    public SpriteImage WhiteBox;

    /// <summary>Plain white square, one unit, for screen flashes and fades.</summary>
    public SpriteImage Flash;

    public SpriteImage TapHand, HintPanel, PanelBack;

    /// <summary>The ring around the button that has the keyboard and gamepad focus, for a button 0.9 units across; tint it.</summary>
    public SpriteImage FocusRing;

    /// <summary>Particles, drawn near-white so they can be tinted: dust puff, droplet, trail dot, sparkle.</summary>
    public SpriteImage Dust, Splash, TrailDot, Sparkle;

    public SpriteImage SnoreZ, Star;
}
