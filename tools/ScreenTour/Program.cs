using Raylib_cs;
using TwirlIsles.Desktop;
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Services;
using TwirlIsles.Game.Hub;

// Usage: dotnet run --project tools/ScreenTour -- WIDTH HEIGHT [outDir] [seed]
// Opens a window of that size (use a virtual X server), plays the game with the bot and saves
// outDir/WxH-<screen>.png for the intro, the first run's hint, the main menu, moments of a run, the
// game-over panel, the character menu, the credits and the service cards.
int width = args.Length > 0 ? int.Parse(args[0]) : 1920;
int height = args.Length > 1 ? int.Parse(args[1]) : 1080;
string outDir = args.Length > 2 ? args[2] : "/tmp/twirl-tour";
int seed = args.Length > 3 ? int.Parse(args[3]) : 3;
Directory.CreateDirectory(outDir);
// TOUR_COUNT=1 also prints the fragments each screen shades, in screens of the window's size.
bool bench = Environment.GetEnvironmentVariable("TOUR_BENCH") == "1";
bool count = Environment.GetEnvironmentVariable("TOUR_COUNT") == "1" && Environment.GetEnvironmentVariable("TOUR_BREAKDOWN") != "1";

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
if (Environment.GetEnvironmentVariable("TOUR_MSAA") != "0") Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
Raylib.InitWindow(width, height, "Twirl Isles tour");
var renderer = new SceneRenderer();

// The app's own local clients, so the service buttons open their cards over the game.
var store = new MemorySettingsStore();
var services = new ServiceSettings();
var game = HeadlessGame.Create(seed, width, height, settings: store, recordSounds: false, configure: o =>
{
    o.ServiceSettings = services;
    o.GameServices = new LocalGameServices(store, services);
    o.Ads = new LocalAdClient(services);
});
var bot = new Bot(game, seed);

void Shot(string name)
{
    // Two frames: the first uploads whatever the screen shows for the first time.
    for (int i = 0; i < 2; i++)
    {
        Raylib.BeginDrawing();
        SceneRenderer.Breakdown = i == 1 && Environment.GetEnvironmentVariable("TOUR_BREAKDOWN") == "1";
        if (i == 1 && count) FragmentCounter.Begin();
        renderer.Draw(game.Scene);
        if (i == 1 && count)
            Console.WriteLine($"{name}: {FragmentCounter.End() / (double)(width * height):0.000} screens of fragments");
        if (i == 1)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Path.Combine(outDir, $"{width}x{height}-{name}.png"));
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }
    Console.WriteLine($"{width}x{height}-{name}");
    if (bench && name is "menu" or "play1" or "gameover") Bench(name);
    // TOUR_ONLY=<screen>: stop the tour after that screen.
    if (Environment.GetEnvironmentVariable("TOUR_ONLY") == name)
    {
        Close();
        Environment.Exit(0);
    }
}

void Close()
{
    renderer.Dispose();
    Raylib.CloseWindow();
}

// TOUR_BENCH=1: the cost of the screen's frame against the same frame written down and replayed as a bare
// Raylib loop (BareFrame), side by side: rounds alternate the two, each timing 30 frames; medians and range.
void Bench(string name)
{
    var bare = new BareFrame();
    renderer.Record = bare;
    Raylib.BeginDrawing();
    renderer.Draw(game.Scene);
    Raylib.EndDrawing();
    renderer.Record = null;
    double Time(Action draw, Action before = null)
    {
        var times = new double[30];
        for (int i = 0; i < times.Length; i++)
        {
            before?.Invoke();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }
    // TOUR_SPIN=<seconds>: first draw the frame that long, printing "spinning" (time to attach a profiler).
    if (int.TryParse(Environment.GetEnvironmentVariable("TOUR_SPIN"), out int spin))
    {
        Console.WriteLine("spinning");
        var until = DateTime.UtcNow.AddSeconds(spin);
        while (DateTime.UtcNow < until) Time(() => renderer.Draw(game.Scene));
    }
    for (int i = 0; i < 20; i++) { Time(() => renderer.Draw(game.Scene)); Time(bare.Replay); }
    const int rounds = 9;
    var ratios = new double[rounds];
    var gameMs = new double[rounds];
    var bareMs = new double[rounds];
    // Also the processor time the whole process (the driver's threads too) spends on a frame: less swayed than
    // the clock by other work on a shared machine.
    var cpuRatios = new double[rounds];
    var gameCpu = new double[rounds];
    var bareCpu = new double[rounds];
    double CpuMs(Action timed)
    {
        var before = Environment.CpuUsage.TotalTime;
        timed();
        return (Environment.CpuUsage.TotalTime - before).TotalMilliseconds / 30;
    }
    for (int r = 0; r < rounds; r++)
    {
        gameCpu[r] = CpuMs(() => gameMs[r] = Time(() => renderer.Draw(game.Scene)));
        bareCpu[r] = CpuMs(() => bareMs[r] = Time(bare.Replay));
        ratios[r] = gameMs[r] / bareMs[r];
        cpuRatios[r] = gameCpu[r] / bareCpu[r];
    }
    Array.Sort(cpuRatios); Array.Sort(gameCpu); Array.Sort(bareCpu);
    Array.Sort(ratios); Array.Sort(gameMs); Array.Sort(bareMs);
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 30; i++)
    {
        Raylib.BeginDrawing();
        renderer.Draw(game.Scene);
        Raylib.EndDrawing();
    }
    long allocated = (GC.GetAllocatedBytesForCurrentThread() - bytes) / 30;
    double Cpu(Action draw)
    {
        var t = new double[30];
        for (int i = 0; i < t.Length; i++)
        {
            Raylib.BeginDrawing();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            draw();
            Rlgl.DrawRenderBatchActive();
            t[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Raylib.EndDrawing();
        }
        Array.Sort(t);
        return t[t.Length / 2];
    }
    if (Environment.GetEnvironmentVariable("TOUR_VARIANTS") == "1")
    {
        // The same frame drawn as the renderer does, as if everything on screen moved every frame (nothing kept
        // from the last), with the edge fringes found but not drawn, without edge smoothing, bare, and an empty
        // frame, rounds alternating: medians in ms.
        Action Set(bool smoothingOff, bool noDraw = false, bool moving = false) =>
            () => (SceneRenderer.SmoothingOff, EdgeFringes.NoDraw, SceneRenderer.InMotion) = (smoothingOff, noDraw, moving);
        var variants = new (string name, Action setup)[]
        {
            ("as is", Set(false)),
            ("as if moving", Set(false, moving: true)),
            ("fringes found, not drawn", Set(false, true)),
            ("no smoothing", Set(true)),
        };
        var ms = new double[variants.Length + 1][];
        var empty = new double[rounds];
        // On the main menu, also the frame as a player meets it: the game steps between frames (the water flows,
        // the tree sways, the character breathes), so what the renderer keeps from the last frame is what really
        // stays still. Stepping is not timed.
        bool live = name == "menu";
        var livems = new double[rounds];
        for (int v = 0; v <= variants.Length; v++) ms[v] = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            for (int v = 0; v < variants.Length; v++) { variants[v].setup(); ms[v][r] = Time(() => renderer.Draw(game.Scene)); }
            variants[0].setup();
            if (live) livems[r] = Time(() => renderer.Draw(game.Scene), () => game.Step(1));
            ms[^1][r] = Time(bare.Replay);
            empty[r] = Time(() => Raylib.ClearBackground(Color.Black));
        }
        Array.Sort(empty);
        Array.Sort(livems);
        variants[0].setup();
        for (int v = 0; v <= variants.Length; v++) Array.Sort(ms[v]);
        Console.WriteLine($"{width}x{height} {name}: " + string.Join(", ", Enumerable.Range(0, variants.Length + 1).Select(v =>
            $"{(v < variants.Length ? variants[v].name : "bare")} {ms[v][rounds / 2]:0.00} ms")) + (live ? $", live {livems[rounds / 2]:0.00} ms" : "")
            + $", an empty frame {empty[rounds / 2]:0.00} ms");
        Console.WriteLine($"{width}x{height} {name}: time to hand the frame to the driver: " + string.Join(", ", variants.Select(v =>
        {
            v.setup();
            return $"{v.name} {Cpu(() => renderer.Draw(game.Scene)):0.00} ms";
        })));
        variants[0].setup();
    }
    Console.WriteLine($"{width}x{height} {name}: time to hand the frame to the driver: game {Cpu(() => renderer.Draw(game.Scene)):0.00} ms, bare loop {Cpu(bare.Replay):0.00} ms");
    Console.WriteLine($"{width}x{height} {name}: processor time a frame: game {gameCpu[rounds / 2]:0.00} ms, bare loop {bareCpu[rounds / 2]:0.00} ms: " +
        $"{cpuRatios[rounds / 2]:0.00}x (rounds {cpuRatios[0]:0.00}-{cpuRatios[^1]:0.00})");
    Console.WriteLine($"{width}x{height} {name}: the renderer allocates {allocated} bytes a frame");
    Console.WriteLine($"{width}x{height} {name}: game {gameMs[rounds / 2]:0.00} ms, bare loop {bareMs[rounds / 2]:0.00} ms " +
        $"({bare.Meshes} meshes, {bare.Quads} quads): {ratios[rounds / 2]:0.00}x (rounds {ratios[0]:0.00}-{ratios[^1]:0.00})");
}

bool Live() => !game.Controls.freezeBtns;

// Back out of a screen opened from the main menu, and let the menu settle.
void BackToMenu()
{
    game.PressKey(Key.Back);
    game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && Live(), 600);
    game.StepSeconds(0.5f);
}

game.StepSeconds(1.2f);
Shot("intro");
game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && Live());
game.StepSeconds(0.5f);
Shot("menu");

// The first run is the guided one: its first hint.
game.TapNode("MMStart");
game.StepUntil(() => game.Controls.TutorialPaused, 1200);
game.StepSeconds(0.4f);
Shot("hint");
bot.StepUntil(() => game.Hub.gameStage == GameStage.Playing && !game.Controls.tutorial, 6000);
for (int k = 0; k < 4; k++)
{
    bot.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 3000);
    bot.Step(45 + 23 * k);
    if (game.Hub.gameStage == GameStage.Playing) Shot("play" + k);
}
// The pause panel over a run, then back to it.
game.PressKey(Key.P);
game.Step(20);
Shot("pause");
game.PressKey(Key.P);
game.Step(240);

bot.CrashAfterJumps = 0;
bot.UseMenus = false;
bot.StepUntil(() => game.Hub.gameStage == GameStage.GameOver, 6000);
game.StepUntil(() => Live() && game.Node("GOStart").ActiveInHierarchy, 1200);
game.StepSeconds(1.5f);
Shot("gameover");
game.TapNode("GOAction");
game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && Live(), 1200);
game.StepSeconds(0.5f);

game.TapNode("MMCharacter");
game.StepSeconds(1f);
Shot("characters");
BackToMenu();

game.TapNode("MMSettings");
game.StepSeconds(0.6f);
Shot("settings");
game.PressKey(Key.Back);
game.StepSeconds(0.6f);
game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && Live(), 600);

game.TapNode("MMInfo");
game.StepSeconds(1f);
Shot("credits");
BackToMenu();

foreach (var (button, name) in new[] { ("MMLeaderboard", "leaderboards"), ("MMAchievements", "achievements") })
{
    game.TapNode(button);
    game.StepSeconds(0.8f);
    Shot(name);
    game.PressKey(Key.Back);
    game.StepSeconds(0.6f);
}

Close();
