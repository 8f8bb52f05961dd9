using TwirlIsles.Desktop;

WindowsConsole.AttachToTerminal(args);
var options = DesktopOptions.Parse(args, out int exitCode);
if (options == null) return exitCode;
// The art and sound take a moment to make: start them before the window opens.
if (!options.TestScene) StartupWork.Begin(options.CacheFolder());
// A developer's screenshot tour of every screen and theme (never set by a player).
string tour = System.Environment.GetEnvironmentVariable(DevTour.FolderVariable);
if (!string.IsNullOrEmpty(tour)) return DevTour.Run(tour, options);
return new DesktopApp(options).Run();
