using TwirlIsles.Desktop;

var options = DesktopOptions.Parse(args, out string error);
if (options == null)
{
    Console.Error.WriteLine($"{DesktopApp.Title}: {error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
return new DesktopApp(options).Run();
