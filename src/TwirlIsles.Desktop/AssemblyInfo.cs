using System.Runtime.CompilerServices;

// The screen tour (tools/ScreenTour) draws the headless game with the app's own renderer.
[assembly: InternalsVisibleTo("ScreenTour")]
