namespace TwirlIsles.Game.Content.Art;

/// <summary>How a theme's distant scenery is shaped.</summary>
internal enum Landscape
{
    Hills,
    Dunes,
    Peaks,
    Forest,
    Gumdrops,
    Volcanoes,
}
