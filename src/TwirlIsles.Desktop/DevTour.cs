/*
 * Run crosses the picked themes with the entries of Shots, and one window and one SceneRenderer
 * serve all the pairs. For each pair Create builds a game on its own in-memory save, the game is
 * stepped until the menu accepts taps, and the entry's visit drives it on to its screen. Only then
 * is the scene drawn and the picture written, so the visits themselves need no drawing. A visit
 * that misses its screen is reported and counted, yet its picture is still saved, and the count
 * decides the exit code.
 */
using Raylib_cs;
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Services;

namespace TwirlIsles.Desktop;

/// <summary>
/// A developer's look at every screen in every theme: plays scripted visits on headless games (a fresh
/// save per visit, in memory) and saves a screenshot of each screen as the real renderer draws it.
/// Started by the environment variable TWIRL_DEV_TOUR=folder (TWIRL_DEV_THEMES=0,3 picks themes, TWIRL_DEV_COUNT=1 counts fragments,
/// TWIRL_DEV_SHOTS=menu,play picks screens); the window size comes from --width and --height.
/// Never reached by a player.
/// </summary>
internal static class DevTour
{
    public const string FolderVariable = "TWIRL_DEV_TOUR";

    /// <summary>
    /// Drives a game that already stands at the menu and returns whether the wanted screen was
    /// reached.
    /// </summary>
    private delegate bool Visit(HeadlessGame game);

    /// <summary>
    /// The name does three jobs: it is matched against TWIRL_DEV_SHOTS, becomes part of the file
    /// name, and with the ending "-new" changes the save that Create writes. Renaming an entry can
    /// therefore change what it shows.
    /// </summary>
    private static readonly (string name, bool guided, bool services, Visit visit)[] Shots =
    {
        ("menu", false, false, g => true),
        ("hint1", true, false, g => { g.TapNode("MMStart"); return g.StepUntil(() => g.Controls.TutorialPaused && g.Hud.tutState == 0, 900); }),
        ("hint2", true, false, g => NextHint(g, 2)),
        ("hint3", true, false, g => NextHint(g, 3)),
        ("play", false, false, g =>
        {
            g.TapNode("MMStart");
            var bot = new Bot(g, 3) { UseMenus = false, SuperJumps = true };
            // A fixed 420 steps rather than a wait for some event, so the stage is checked
            // afterwards: a run that ended early counts as a miss.
            bot.Step(60 * 7);
            return g.Hub.gameStage == GameStage.Playing;
        }),
        ("water", false, false, g =>
        {
            g.TapNode("MMStart");
            var bot = new Bot(g, 3) { UseMenus = false };
            // Waits until a platform's active water lies between 45% and 80% of the screen's
            // width, which is x from 243 to 432 in a window 540 wide, and gives up after 5400
            // steps.
            return bot.StepUntil(() => Array.Exists(g.Controls.platform, t => t.water != null && t.water.ActiveInHierarchy
                && g.ScreenPointOf(t.water).x > g.Scene.Screen.width * 0.45f && g.ScreenPointOf(t.water).x < g.Scene.Screen.width * 0.8f), 60 * 90);
        }),
        ("streak", false, false, g =>
        {
            g.TapNode("MMStart");
            var bot = new Bot(g, 3) { UseMenus = false, SuperJumps = true };
            var bonus = g.Node("Bonus").Require<TextLabel>();
            // The label must have text as well as being nearly opaque, since an opaque but empty
            // label would leave nothing to see.
            return bot.StepUntil(() => bonus.color.a > 0.95f && bonus.text.Length > 0, 60 * 60);
        }),
        ("crash", false, false, g =>
        {
            g.TapNode("MMStart");
            var bot = new Bot(g, 3) { UseMenus = false, CrashAfterJumps = 3 };
            bool crashed = bot.StepUntil(() => g.Controls.DeathState > 0, 6000);
            // The result is taken before these extra steps, so they move the picture on without
            // affecting success.
            g.Step(20);
            return crashed;
        }),
        ("gameover", false, false, g => ToGameOver(g, new Bot(g, 3) { UseMenus = false, CrashAfterJumps = 6, SuperJumpChance = 0.5f })),
        ("gameover-new", false, false, g => ToGameOver(g, new Bot(g, 3) { UseMenus = false, CrashAfterJumps = 6 })),
        ("badge-new", false, false, g =>
        {
            g.TapNode("MMStart");
            var bot = new Bot(g, 3) { UseMenus = false, CrashAfterJumps = 6 };
            var badge = g.Node("EffectHS");
            bool shown = bot.StepUntil(() => badge.ActiveInHierarchy && badge.HierarchyOpacity > 0.99f, 9000);
            g.Step(20);
            return shown;
        }),
        ("characters", false, false, g => { g.TapNode("MMCharacter"); g.StepSeconds(1.5f); return true; }),
        ("characters-locked", false, false, g =>
        {
            g.TapNode("MMCharacter");
            g.StepSeconds(1.2f);
            g.TapNode("CMRight");
            g.StepSeconds(1f);
            return true;
        }),
        ("credits", false, false, g => { g.TapNode("MMInfo"); g.StepSeconds(1.5f); return true; }),
        ("leaderboard", false, true, g => { g.TapNode("MMLeaderboard"); g.StepSeconds(1f); return true; }),
        ("achievements", false, true, g => { g.TapNode("MMAchievements"); g.StepSeconds(1f); return true; }),
        ("advert", false, true, g =>
        {
            for (int i = 0; i < 3; i++)
            {
                g.Hub.CountAd();
                g.StepSeconds(12);
                g.Hub.ShowAd();
            }
            // Only the state after the last of the three rounds decides success; an overlay seen
            // in an earlier round is not noted.
            g.StepSeconds(0.6f);
            return g.Refs.Overlay != null && g.Refs.Overlay.IsOpen;
        }),
    };

    /// <summary>Starts a run that the bot plays until it is over, then lets the game-over panel settle.</summary>
    private static bool ToGameOver(HeadlessGame g, Bot bot)
    {
        g.TapNode("MMStart");
        bool over = bot.StepUntil(() => g.Hub.gameStage == GameStage.GameOver, 9000);
        g.StepSeconds(4);
        return over;
    }

    /// <summary>Starts the guided run and releases its freezes until hint <paramref name="hint"/> shows.</summary>
    private static bool NextHint(HeadlessGame g, int hint)
    {
        g.TapNode("MMStart");
        for (int h = 1; h <= hint; h++)
        {
            if (!g.StepUntil(() => g.Controls.TutorialPaused && g.Hud.tutState == 0, 900)) return false;
            // Asking for hint 2 waits for the first freeze, taps, steps once so the game can act
            // on the tap, then waits for the second freeze. The last freeze is not tapped away,
            // because it is the one to be pictured.
            if (h < hint) { g.TapScreen(); g.Step(); }
        }
        return true;
    }

    public static int Run(string folder, DesktopOptions options)
    {
        Directory.CreateDirectory(folder);
        int[] themes = Pick(System.Environment.GetEnvironmentVariable("TWIRL_DEV_THEMES"), 6);
        string shotList = System.Environment.GetEnvironmentVariable("TWIRL_DEV_SHOTS");
        // Null means no filter. Names are compared exactly, so a space after a comma keeps that
        // entry from matching.
        string[] shotFilter = string.IsNullOrEmpty(shotList) ? null : shotList.Split(',');
        // TWIRL_DEV_COUNT=1: also the fragments each screen's frame shades, in screens of the window's size;
        // 2: the fragments of each draw instead.
        string counting = System.Environment.GetEnvironmentVariable("TWIRL_DEV_COUNT");
        bool count = counting == "1", breakdown = counting == "2";
        // TWIRL_DEV_STEP=1: the game steps a frame between the frames drawn of each screen, as it does in play.
        bool step = System.Environment.GetEnvironmentVariable("TWIRL_DEV_STEP") == "1";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, DesktopApp.Title + " tour");
        Raylib.SetTargetFPS(0);
        var renderer = new SceneRenderer();
        int failures = 0;
        foreach (int theme in themes)
            foreach (var shot in Shots)
            {
                if (shotFilter != null && Array.IndexOf(shotFilter, shot.name) < 0) continue;
                var game = Create(shot.name, theme, shot.guided, shot.services, options);
                // The visits begin by tapping menu nodes, so the buttons must be unfrozen first.
                game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && !game.Controls.freezeBtns, 3000);
                game.StepSeconds(0.5f);
                bool ok = shot.visit(game);
                if (!ok) { failures++; Console.Error.WriteLine($"tour: theme {theme} {shot.name} did not reach its screen"); }
                string file = Path.Combine(folder, $"t{theme}-{shot.name}-{options.Width}x{options.Height}.png");
                // Three frames are drawn, but only the third is measured and saved. With stepping
                // on, the game advances before the second and third; otherwise all three show the
                // same state.
                for (int f = 0; f < 3; f++)
                {
                    if (step && f > 0) game.Step(1);
                    Raylib.BeginDrawing();
                    SceneRenderer.Breakdown = f == 2 && breakdown;
                    if (f == 2 && count) FragmentCounter.Begin();
                    renderer.Draw(game.Scene);
                    // In a 540x960 window a screen is 518400 pixels, so 1036800 fragments print as
                    // 2.000. The cast keeps the fraction that integer division would drop.
                    if (f == 2 && count)
                        Console.WriteLine($"tour: theme {theme} {shot.name}: {FragmentCounter.End() / (double)(options.Width * options.Height):0.000} screens of fragments");
                    if (f == 2)
                    {
                        // Raylib batches its draws, so they are flushed before the pixels are read
                        // back, and the reading happens before EndDrawing swaps the buffers.
                        Rlgl.DrawRenderBatchActive();
                        var image = Raylib.LoadImageFromScreen();
                        Raylib.ExportImage(image, file);
                        Raylib.UnloadImage(image);
                    }
                    Raylib.EndDrawing();
                }
                Console.WriteLine("tour: " + file);
            }
        // The renderer's textures and meshes go before the window's GL context does.
        renderer.Dispose();
        Raylib.CloseWindow();
        return failures == 0 ? 0 : 1;
    }

    private static HeadlessGame Create(string name, int theme, bool guided, bool services, DesktopOptions options)
    {
        var store = new MemorySettingsStore();
        // Themes 0 to 5 give characters 0, 5, 10, 15, 20 and 25, all within the 30 flags below.
        int character = theme * 5;
        // The first field is 0 for a guided visit, 1 for a "-new" name and 180 otherwise: "menu"
        // in theme 2 stores "180|40|10|0|2|1|1|1".
        store.SetString("stats", (guided ? 0 : name.EndsWith("-new", StringComparison.Ordinal) ? 1 : 180) + "|40|" + character + "|0|2|1|1|1");
        var flags = new string[30];
        // Flag 0 is set along with the character's own, so theme 0 sets a single flag.
        for (int i = 0; i < flags.Length; i++) flags[i] = i == character || i == 0 ? "1" : "0";
        store.SetString("uc", string.Join("|", flags));
        return HeadlessGame.Create(options.Seed, options.Width, options.Height, settings: store, recordSounds: false, configure: o =>
        {
            if (!services) return;
            var settings = new ServiceSettings();
            o.ServiceSettings = settings;
            // The services share the game's own store, and the same settings object goes to the
            // options, the services and the adverts.
            o.GameServices = new LocalGameServices(store, settings);
            o.Ads = new LocalAdClient(settings);
        });
    }

    private static int[] Pick(string list, int count)
    {
        if (string.IsNullOrEmpty(list)) return Enumerable.Range(0, count).ToArray();
        // Bad or out-of-range entries are dropped, while order and duplicates stay: "3,x,9" with a
        // count of 6 gives just 3.
        return list.Split(',').Select(s => int.TryParse(s, out int v) ? v : -1).Where(v => v >= 0 && v < count).ToArray();
    }
}
