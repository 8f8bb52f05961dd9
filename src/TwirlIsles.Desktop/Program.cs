using TwirlIsles.Desktop;

var options = DesktopOptions.Parse(args, out int exitCode);
return options == null ? exitCode : new DesktopApp(options).Run();
