using System.Diagnostics;
using System.IO.Compression;

namespace TwirlIsles.Tests.Desktop;

/// <summary>
/// Builds the desktop app and runs it in a real window (on the display it finds, or on an Xvfb it starts),
/// letting it save a screenshot after a number of frames. Skipped where no display can be had.
/// </summary>
public sealed class DesktopSmokeTests : IClassFixture<DesktopSmokeTests.AppFixture>
{
    private readonly AppFixture app;

    public DesktopSmokeTests(AppFixture app) { this.app = app; }

    [SkippableFact]
    public void The_game_opens_its_window_and_draws_a_shaded_scene()
    {
        Skip.If(app.SkipReason != null, app.SkipReason);
        var shot = app.RunToScreenshot(150, "--seed", "7");

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        int colours = shot.DistinctColours();
        Assert.True(colours >= 300, $"only {colours} distinct colours: a blank or debug view?");
    }

    [SkippableFact]
    public void The_renderer_draws_plus_x_on_the_right_and_images_upright()
    {
        Skip.If(app.SkipReason != null, app.SkipReason);
        var shot = app.RunToScreenshot(20, "--test-scene");

        // The check scene has a red cube at +x and a blue one at −x, level with the screen's middle.
        static bool Red(byte r, byte g, byte b) => r > 170 && g < 90 && b < 90;
        static bool Blue(byte r, byte g, byte b) => b > 170 && r < 90 && g < 120;
        var (redLeft, redRight) = shot.CountByHalf(Red);
        var (blueLeft, blueRight) = shot.CountByHalf(Blue);
        Assert.True(redRight > 1000 && redLeft < redRight / 20, $"red cube pixels left {redLeft}, right {redRight}");
        Assert.True(blueLeft > 1000 && blueRight < blueLeft / 20, $"blue cube pixels left {blueLeft}, right {blueRight}");

        // Its arrow sprite is yellow in the top half of its image and orange in the bottom half. The one in
        // the middle is upright; the one at the top left is turned +90° about z, so it points up with its
        // top half on the left.
        static bool Yellow(byte r, byte g, byte b) => r > 220 && g > 200 && b < 90;
        static bool Orange(byte r, byte g, byte b) => r > 220 && g > 90 && g < 150 && b < 60;
        int w = shot.Width, h = shot.Height;
        var upright = (x0: w / 4, y0: h * 3 / 10, x1: w * 3 / 4, y1: h / 2);
        Assert.True(shot.Mean(Yellow, upright).y < shot.Mean(Orange, upright).y, "the sprite is drawn upside down");
        var turned = (x0: 0, y0: 0, x1: w * 2 / 5, y1: h * 3 / 10);
        Assert.True(shot.Mean(Yellow, turned).x < shot.Mean(Orange, turned).x, "a sprite turned about z turns the wrong way");
    }

    [SkippableFact]
    public void Without_a_save_option_progress_goes_to_the_users_data_folder_even_on_a_new_account()
    {
        Skip.If(app.SkipReason != null, app.SkipReason);
        Skip.IfNot(OperatingSystem.IsLinux(), "the data folder checked here is the Linux one");
        // A new account: no ~/.local/share yet. The save must not land beside the game, where an upgrade replaces it.
        string home = app.NewFolder("home");
        app.Screenshot("dotnet", [app.AppDll], 20,
            new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = Environment.GetEnvironmentVariable("PATH") });
        string folder = Path.Combine(home, ".local", "share", "TwirlIsles");
        Assert.True(File.Exists(Path.Combine(folder, "save.txt")), "no save in ~/.local/share/TwirlIsles");
        Assert.True(File.Exists(Path.Combine(folder, "twirl-settings.json")), "no settings file beside the save");
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(app.AppDll)!, "TwirlIsles")), "a save was made beside the game");
    }

    [SkippableFact]
    public void A_save_and_a_settings_file_that_are_FIFOs_neither_hang_the_start_nor_hold_off_a_termination()
    {
        Skip.If(app.SkipReason != null, app.SkipReason);
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs made with mkfifo");
        string save = app.TempPath("save-fifo"), services = app.TempPath("settings-fifo.json");
        foreach (var f in new[] { save, services }) using (var mk = Process.Start("mkfifo", f)) mk.WaitForExit();

        using var p = app.Start("--settings", save, "--services", services);
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEndAsync();
        Thread.Sleep(3000);
        Assert.False(p.HasExited, "the app did not start:\n" + (p.HasExited ? stderr.Result : ""));
        using (var term = Process.Start("kill", ["-TERM", p.Id.ToString()])) term.WaitForExit();
        bool ended = p.WaitForExit(15_000);
        if (!ended) p.Kill(entireProcessTree: true);
        Assert.True(ended, "the app ignored SIGTERM");
        Assert.Contains("save-fifo could not be read", stderr.Result);
        Assert.Contains("settings-fifo.json could not be read", stderr.Result);
    }

    /// <summary>
    /// The developer tour's screens (a fixed script, so the same pixels every run) with these settings: the
    /// folder they are in.
    /// </summary>
    /// <param name="stepping">The game steps a frame between the frames drawn of each screen, as in play.</param>
    private string Tour(int width, int height, string themes, string switchName, string value, string shots = "menu,play,gameover",
        bool stepping = false)
    {
        string dir = app.NewFolder("tour");
        var env = new Dictionary<string, string>
        {
            ["PATH"] = Environment.GetEnvironmentVariable("PATH"), ["HOME"] = app.NewFolder("home"),
            ["TWIRL_DEV_TOUR"] = dir, ["TWIRL_DEV_THEMES"] = themes, ["TWIRL_DEV_SHOTS"] = shots,
            ["TWIRL_DEV_STEP"] = stepping ? "1" : "0",
            [switchName] = value,
        };
        app.Run(env, "--width", width.ToString(), "--height", height.ToString());
        Assert.True(Directory.GetFiles(dir, "*.png").Length >= 3, $"the tour saved {Directory.GetFiles(dir, "*.png").Length} screens");
        return dir;
    }

    private static IEnumerable<(string name, Png a, Png b)> Pairs(string first, string second) =>
        Directory.GetFiles(first, "*.png").Select(shot => (Path.GetFileName(shot), Png.Read(File.ReadAllBytes(shot)),
            Png.Read(File.ReadAllBytes(Path.Combine(second, Path.GetFileName(shot))))));

    /// <summary>
    /// Under Xvfb the window gets no multisampling, so the world's meshes get their edge fringes: compared with
    /// the same screens drawn without (TWIRL_EDGE_SMOOTHING=0), only pixels along edges change, and each one
    /// changes into a blend of what it was and the mesh beside it, never into a colour of its own.
    /// </summary>
    [SkippableTheory]
    [InlineData(540, 960, "0,2")]
    [InlineData(1280, 720, "4")]
    public void Mesh_edges_are_smoothed_into_blends_of_the_mesh_and_what_lies_behind(int width, int height, string themes)
    {
        Skip.If(app.SkipReason != null, app.SkipReason);
        foreach (var (name, sharp, smooth) in Pairs(Tour(width, height, themes, "TWIRL_EDGE_SMOOTHING", "0"), Tour(width, height, themes, "TWIRL_EDGE_SMOOTHING", "1")))
        {
            double changed = sharp.DifferingShare(smooth, 6);
            // The game-over screen shows no mesh.
            if (name.Contains("gameover")) { Assert.True(changed < 0.0005, $"{name}: {changed:P2} changed"); continue; }
            Assert.True(changed > 0.0005 && changed < 0.04, $"{name}: {changed:P2} of pixels changed");
            // Where two fringes meet, or a fringe lies over a pixel that was itself an edge or over a sprite drawn
            // later, some fall off the line: 80-98 % are on it here, 14 % with fringes drawn black.
            double blends = smooth.BlendedShare(sharp, 6);
            Assert.True(blends > 0.75, $"{name}: {blends:P1} of the changed pixels are blends of their own and a neighbour's colour");
        }
    }

    /// <summary>
    /// The sky and the hills are not drawn where nearer opaque hills or the still islands in front of them cover
    /// them, nor under an opaque card or the first run's hint (the rows they hide in each band of screen columns
    /// are left out), nor the islands under a card (drawn only round it), nor edge fringes under a card or a
    /// button: compared with the same screens drawn whole (TWIRL_HIDE_COVERED=0), no pixel changes by more than
    /// rounding.
    /// </summary>
    [SkippableTheory]
    [InlineData(540, 960, "1,5")]
    [InlineData(1280, 720, "3")]
    public void Leaving_out_what_nearer_pictures_cover_changes_no_pixel(int width, int height, string themes)
    {
        Skip.If(app.SkipReason != null, app.SkipReason);
        AssertSwitchChangesNoPixel(width, height, themes, "TWIRL_HIDE_COVERED", "menu,hint3,play,gameover,credits,leaderboard,achievements", 2);
    }

    /// <summary>
    /// While the game runs on the main menu and the character menu, the tree sways and the rest of the islands
    /// stand still: the still ones' edge fringes are taken as they were found, the moving ones' found anew.
    /// Compared with every mesh's found anew each frame (TWIRL_KEEP_FRINGES=0), no pixel changes.
    /// </summary>
    [SkippableFact]
    public void Fringes_kept_for_still_meshes_while_others_move_match_fringes_found_anew()
    {
        Skip.If(app.SkipReason != null, app.SkipReason);
        AssertSwitchChangesNoPixel(540, 960, "0,3", "TWIRL_KEEP_FRINGES", "menu,characters", 2, stepping: true);
    }

    /// <summary>
    /// The dimmed screen under a card and a crash's white flash are folded into the colours of what lies under
    /// them instead of drawn over the whole screen: compared with the same screens with them drawn
    /// (TWIRL_FOLD_VEILS=0), no pixel changes by more than the rounding of the extra step (a few levels).
    /// </summary>
    [SkippableTheory]
    [InlineData(540, 960, "2,5")]
    [InlineData(1280, 720, "4")]
    public void Folding_the_dimmed_screen_and_the_flash_into_what_lies_under_them_changes_no_pixel(int width, int height, string themes)
    {
        Skip.If(app.SkipReason != null, app.SkipReason);
        AssertSwitchChangesNoPixel(width, height, themes, "TWIRL_FOLD_VEILS", "crash,leaderboard,achievements,advert", 4);
    }

    /// <summary>
    /// The tour's screens drawn with a switch off ("0") and on ("1"): no pixel differs by more than
    /// <paramref name="levels"/> in any channel.
    /// </summary>
    private void AssertSwitchChangesNoPixel(int width, int height, string themes, string switchName, string shots, int levels, bool stepping = false)
    {
        foreach (var (name, off, on) in Pairs(Tour(width, height, themes, switchName, "0", shots, stepping), Tour(width, height, themes, switchName, "1", shots, stepping)))
        {
            double changed = off.DifferingShare(on, levels);
            Assert.True(changed == 0, $"{name}: {changed:P4} of pixels changed");
        }
    }

    /// <summary>Builds the app once, and finds or starts a display for the tests of this class.</summary>
    public sealed class AppFixture : IDisposable
    {
        private readonly Process xvfb;
        private readonly string display;
        private readonly string tempDir = Path.Combine(Path.GetTempPath(), "twirl-smoke-" + Guid.NewGuid().ToString("N")[..8]);

        public string SkipReason { get; }
        public string AppDll { get; }

        public AppFixture()
        {
            Directory.CreateDirectory(tempDir);
            if (OperatingSystem.IsLinux())
            {
                display = Environment.GetEnvironmentVariable("DISPLAY");
                if (string.IsNullOrEmpty(display)) (xvfb, display) = StartXvfb();
                if (string.IsNullOrEmpty(display))
                {
                    SkipReason = "no display: DISPLAY is not set and Xvfb is not on PATH";
                    return;
                }
            }
            AppDll = DesktopBuild.AppDll;
        }

        /// <summary>The display the app is run on (null where none is needed: not Linux).</summary>
        public string Display => display;

        /// <summary>A fresh folder inside this fixture's temporary folder.</summary>
        public string NewFolder(string name)
        {
            string dir = Path.Combine(tempDir, $"{name}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(dir);
            return dir;
        }

        public string TempPath(string name) => Path.Combine(tempDir, Guid.NewGuid().ToString("N")[..6] + "-" + name);

        /// <summary>Starts the app with these arguments, its output redirected.</summary>
        public Process Start(params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(AppDll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            if (display != null) psi.Environment["DISPLAY"] = display;
            return Process.Start(psi)!;
        }

        /// <summary>Runs the app to its end with these arguments in exactly this environment (and the display).</summary>
        public void Run(IDictionary<string, string> environment, params string[] args) =>
            RunToEnd("dotnet", [AppDll, .. args], environment, 120);

        /// <summary>
        /// Runs <paramref name="program"/> on this fixture's display until it ends, at most
        /// <paramref name="seconds"/>, and asserts it ended well; gives its standard error.
        /// <paramref name="environment"/> replaces the whole environment when given (DISPLAY is added).
        /// </summary>
        private string RunToEnd(string program, IEnumerable<string> args, IDictionary<string, string> environment, int seconds)
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            if (environment != null)
            {
                psi.Environment.Clear();
                foreach (var (k, v) in environment) psi.Environment[k] = v;
            }
            if (display != null) psi.Environment["DISPLAY"] = display;

            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(seconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the app did not finish within {seconds} s:\n" + stderr.Result);
            }
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"the app exited with {p.ExitCode}:\n{stderr.Result}\n{stdout.Result}");
            return stderr.Result;
        }

        public Png RunToScreenshot(int frames, params string[] extra)
        {
            string save = Path.Combine(tempDir, $"save-{Guid.NewGuid():N}.txt");
            return Screenshot("dotnet", [AppDll, "--settings", save, .. extra], frames, null);
        }

        /// <summary>
        /// Runs a build of the game for <paramref name="frames"/> frames on this fixture's display and reads its
        /// screenshot. <paramref name="environment"/> replaces the whole environment when given (DISPLAY is added).
        /// </summary>
        public Png Screenshot(string program, IEnumerable<string> args, int frames, IDictionary<string, string> environment)
        {
            string png = Path.Combine(tempDir, $"shot-{Guid.NewGuid():N}.png");
            string stderr = RunToEnd(program, [.. args, "--screenshot", png, "--frames", frames.ToString()], environment, 60);
            Assert.True(File.Exists(png), "no screenshot was written:\n" + stderr);
            return Png.Read(File.ReadAllBytes(png));
        }

        /// <summary>
        /// Starts Xvfb on a free display under a small shell watchdog that stops it when this test process
        /// goes away, so a test run that is killed leaves no X server behind.
        /// </summary>
        private static (Process, string) StartXvfb()
        {
            string xvfbPath = FindOnPath("Xvfb");
            if (xvfbPath == null || !File.Exists("/bin/sh")) return (null, null);
            const string Watchdog =
                "\"$1\" \":$2\" -screen 0 1280x1100x24 -nolisten tcp >/dev/null 2>&1 & x=$!; " +
                "trap 'kill $x 2>/dev/null; exit 0' TERM INT; " +
                "while kill -0 \"$3\" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done; kill $x 2>/dev/null";
            for (int n = 91; n < 120; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
                foreach (var a in new[] { "-c", Watchdog, "sh", xvfbPath, n.ToString(), Environment.ProcessId.ToString() })
                    psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                var until = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return (p, $":{n}");
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.Dispose();
            }
            return (null, null);
        }

        private static string FindOnPath(string name)
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                if (string.IsNullOrEmpty(dir)) continue;
                string f = Path.Combine(dir, name);
                if (File.Exists(f)) return f;
            }
            return null;
        }

        public void Dispose()
        {
            if (xvfb != null)
            {
                // SIGTERM makes the watchdog stop Xvfb, which then removes its lock file and socket.
                try
                {
                    if (!xvfb.HasExited)
                    {
                        using (var term = Process.Start("kill", xvfb.Id.ToString())) term?.WaitForExit(5000);
                        if (!xvfb.WaitForExit(5000)) xvfb.Kill(entireProcessTree: true);
                    }
                }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
                xvfb.Dispose();
            }
            try { Directory.Delete(tempDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A decoded 8-bit RGB or RGBA PNG (what the app writes), enough to count colours.</summary>
    public sealed class Png
    {
        public int Width { get; private init; }
        public int Height { get; private init; }
        private byte[] rgb; // 3 bytes a pixel, rows top to bottom

        public static Png Read(byte[] file)
        {
            Assert.True(file.Length > 33 && file[1] == 'P' && file[2] == 'N' && file[3] == 'G', "not a PNG file");
            int w = BigEndian(file, 16), h = BigEndian(file, 20);
            byte depth = file[24], type = file[25], interlace = file[28];
            Assert.True(depth == 8 && (type == 2 || type == 6) && interlace == 0, $"unexpected PNG format: depth {depth} type {type}");
            int bpp = type == 6 ? 4 : 3;

            using var idat = new MemoryStream();
            for (int pos = 8; pos + 8 <= file.Length;)
            {
                int len = BigEndian(file, pos);
                string kind = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
                if (kind == "IDAT") idat.Write(file, pos + 8, len);
                pos += 12 + len;
            }
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int stride = w * bpp;
            var raw = new byte[(stride + 1) * h];
            int read = 0, n;
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
            Assert.Equal(raw.Length, read);

            var cur = new byte[stride];
            var prev = new byte[stride];
            var rgb = new byte[w * h * 3];
            for (int y = 0; y < h; y++)
            {
                int filter = raw[y * (stride + 1)];
                Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    cur[i] = filter switch
                    {
                        0 => cur[i],
                        1 => (byte)(cur[i] + a),
                        2 => (byte)(cur[i] + b),
                        3 => (byte)(cur[i] + ((a + b) >> 1)),
                        4 => (byte)(cur[i] + Paeth(a, b, c)),
                        _ => throw new InvalidDataException($"PNG filter {filter}"),
                    };
                }
                for (int x = 0; x < w; x++)
                    for (int k = 0; k < 3; k++) rgb[(y * w + x) * 3 + k] = cur[x * bpp + k];
                (prev, cur) = (cur, prev);
            }
            return new Png { Width = w, Height = h, rgb = rgb };
        }

        public int DistinctColours()
        {
            var set = new HashSet<int>();
            for (int i = 0; i < rgb.Length; i += 3) set.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
            return set.Count;
        }

        /// <summary>
        /// Of the pixels that differ from <paramref name="before"/> by more than <paramref name="tolerance"/> in a
        /// channel, the share whose colour lies (to a few levels) between what the pixel was and what one of its
        /// eight neighbours was: a blend across an edge.
        /// </summary>
        public double BlendedShare(Png before, int tolerance)
        {
            Assert.Equal((Width, Height), (before.Width, before.Height));
            int changed = 0, blended = 0;
            for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 3;
                if (Math.Abs(rgb[i] - before.rgb[i]) <= tolerance && Math.Abs(rgb[i + 1] - before.rgb[i + 1]) <= tolerance
                    && Math.Abs(rgb[i + 2] - before.rgb[i + 2]) <= tolerance) continue;
                changed++;
                bool between = false;
                for (int dy = -1; dy <= 1 && !between; dy++)
                for (int dx = -1; dx <= 1 && !between; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                    between = OnSegment(i, before, (ny * Width + nx) * 3);
                }
                if (between) blended++;
            }
            return changed == 0 ? 1 : blended / (double)changed;
        }

        // Whether this shot's pixel i lies within a few levels of the segment from before's pixel i to before's pixel n.
        private bool OnSegment(int i, Png before, int n)
        {
            float dot = 0, length = 0;
            for (int k = 0; k < 3; k++)
            {
                float d = before.rgb[n + k] - before.rgb[i + k];
                dot += (rgb[i + k] - before.rgb[i + k]) * d;
                length += d * d;
            }
            float t = length > 0 ? Math.Clamp(dot / length, 0, 1) : 0, miss = 0;
            for (int k = 0; k < 3; k++)
            {
                float e = rgb[i + k] - (before.rgb[i + k] + t * (before.rgb[n + k] - before.rgb[i + k]));
                miss += e * e;
            }
            return miss <= 12 * 12;
        }

        /// <summary>The share of pixels of two same-sized shots that differ by more than <paramref name="tolerance"/> in a channel.</summary>
        public double DifferingShare(Png other, int tolerance)
        {
            Assert.Equal((Width, Height), (other.Width, other.Height));
            int differ = 0;
            for (int i = 0; i < rgb.Length; i += 3)
                if (Math.Abs(rgb[i] - other.rgb[i]) > tolerance || Math.Abs(rgb[i + 1] - other.rgb[i + 1]) > tolerance
                    || Math.Abs(rgb[i + 2] - other.rgb[i + 2]) > tolerance) differ++;
            return differ / (double)(Width * Height);
        }

        public (int left, int right) CountByHalf(Func<byte, byte, byte, bool> match)
        {
            int left = 0, right = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = (y * Width + x) * 3;
                    if (!match(rgb[i], rgb[i + 1], rgb[i + 2])) continue;
                    if (x < Width / 2) left++; else right++;
                }
            return (left, right);
        }

        /// <summary>The mean position of the matching pixels inside a rectangle (y grows downwards).</summary>
        public (double x, double y) Mean(Func<byte, byte, byte, bool> match, (int x0, int y0, int x1, int y1) area)
        {
            long sx = 0, sy = 0, count = 0;
            for (int y = Math.Max(0, area.y0); y < Math.Min(Height, area.y1); y++)
                for (int x = Math.Max(0, area.x0); x < Math.Min(Width, area.x1); x++)
                {
                    int i = (y * Width + x) * 3;
                    if (match(rgb[i], rgb[i + 1], rgb[i + 2])) { sx += x; sy += y; count++; }
                }
            Assert.True(count > 0, $"no pixels of the colour looked for in {area}");
            return (sx / (double)count, sy / (double)count);
        }

        private static int BigEndian(byte[] d, int i) => d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3];

        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
