/*
 * Checks the built release archives in two ways: by reading their entries into memory, and by
 * unpacking the Linux one and running it. The helpers work out an archive's name from the version
 * in the desktop project file, turn zip and tar.gz alike into one map of paths to bytes, and read
 * header fields from binaries and PNGs. The theory applies them to each platform. The two Linux
 * tests extract to fresh folders from the fixture, seed a save file under a made-up home, run the
 * game or its scripts there, and then inspect the files left behind.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;
using TwirlIsles.Engine;

namespace TwirlIsles.Tests.Desktop;

/// <summary>
/// The player releases that tools/release.sh builds, as a player gets them: what each platform's archive
/// holds, and the Linux one unpacked into a fresh folder and started with nothing of .NET on its PATH.
/// The archives take a minute to build, so these run where TWIRL_RELEASE_DIR names the folder holding
/// them (.ci/run builds them and sets it); elsewhere they are skipped, visibly.
/// </summary>
public sealed class ReleaseTests : IClassFixture<DesktopSmokeTests.AppFixture>
{
    /// <summary>
    /// Null when the variable is unset. Every test must therefore call Skip.If on it before it
    /// reaches Archive, where Path.Combine throws on a null folder.
    /// </summary>
    private static readonly string ReleaseDir = Environment.GetEnvironmentVariable("TWIRL_RELEASE_DIR");
    private const string NotBuilt = "TWIRL_RELEASE_DIR is not set: build the archives with tools/release.sh to check them (.ci/run does)";
    /// <summary>
    /// Used twice: for the icons/{size}.png files in the Linux archives, and for the {size}x{size}
    /// theme folders that install.sh must fill.
    /// </summary>
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The start of a 256 x 256 PNG: signature, then the IHDR chunk's length, name, width and height.</summary>
    private static readonly byte[] Png256Header = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13,
        (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 1, 0];

    /// <summary>
    /// Supplies new folders, screenshots and the reason, if there is one, why the game cannot be
    /// drawn on this machine.
    /// </summary>
    private readonly DesktopSmokeTests.AppFixture app;

    public ReleaseTests(DesktopSmokeTests.AppFixture app) { this.app = app; }

    /// <summary>
    /// Reads the version from the project source, not from an archive, so archives built for
    /// another version are not found under the expected name.
    /// </summary>
    private static string Version()
    {
        string project = File.ReadAllText(Path.Combine(DesktopBuild.RepoRoot, "src", "TwirlIsles.Desktop", "TwirlIsles.Desktop.csproj"));
        return Regex.Match(project, "<Version>([^<]+)</Version>").Groups[1].Value.Trim();
    }

    private static string Archive(string platform)
    {
        // With version 1.2.3, win-x64 gives TwirlIsles-1.2.3-win-x64.zip and osx-arm64 gives
        // TwirlIsles-1.2.3-osx-arm64.tar.gz.
        string name = $"TwirlIsles-{Version()}-{platform}.{(platform.StartsWith("win") ? "zip" : "tar.gz")}";
        string path = Path.Combine(ReleaseDir, name);
        // Once the release folder is set, a missing archive is a failure and not a skip.
        Assert.True(File.Exists(path), $"{name} was not built into {ReleaseDir}");
        return path;
    }

    /// <summary>Every file of an archive by its path below the top folder, with its bytes and whether it is executable.</summary>
    private static Dictionary<string, (byte[] data, bool executable)> Read(string archive, string top)
    {
        var files = new Dictionary<string, (byte[], bool)>();
        if (archive.EndsWith(".zip"))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
            {
                // A zip marks a folder by a name ending in a slash; it has no bytes to record.
                if (e.FullName.EndsWith('/')) continue;
                Assert.StartsWith(top + "/", e.FullName);
                using var s = e.Open();
                using var m = new MemoryStream();
                s.CopyTo(m);
                // The extra 1 drops the slash after the top folder, leaving a path such as
                // TwirlIsles.exe. No Unix mode is read from a zip, so its files all count as
                // executable, and the executable check in the theory only tells something for tar
                // archives.
                files[e.FullName[(top.Length + 1)..]] = (m.ToArray(), true);
            }
            return files;
        }
        using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } entry)
        {
            // Tested before the type filter, so folders and links must lie inside the top folder
            // too. The second half lets through the entry for the top folder itself.
            Assert.True(entry.Name.StartsWith(top + "/") || entry.Name == top + "/", $"{entry.Name} lies outside {top}/");
            // Links are left out of the map, so a link standing where a file is expected is
            // reported as missing.
            if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            using var m = new MemoryStream();
            // DataStream is null for an entry without data, which leaves an empty array. The bytes
            // are copied now because the gzip stream cannot go back once the reader has moved to
            // the next entry.
            entry.DataStream?.CopyTo(m);
            files[entry.Name[(top.Length + 1)..]] = (m.ToArray(), (entry.Mode & UnixFileMode.UserExecute) != 0);
        }
        return files;
    }

    /// <summary>The machine a native binary is built for, read from its ELF, PE or Mach-O header.</summary>
    private static string Machine(byte[] d)
    {
        // The length test keeps the fixed header offsets in range. The machine is the 16-bit field
        // at offset 18; an unknown number is returned as text so that the failed assertion shows
        // it.
        if (d.Length > 64 && d[0] == 0x7f && d[1] == 'E' && d[2] == 'L' && d[3] == 'F')
            return BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(18)) switch { 62 => "x64", 183 => "arm64", var m => $"elf {m}" };
        if (d.Length > 64 && d[0] == 'M' && d[1] == 'Z')
        {
            // Offset 0x3c holds the position of the four-byte PE signature, and the machine field
            // follows that signature. If it holds 0x80, the machine is read at 0x84.
            int pe = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(0x3c));
            return BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(pe + 4)) switch { 0x8664 => "x64", 0xaa64 => "arm64", var m => $"pe {m:x}" };
        }
        // This magic number is that of a 64-bit Mach-O for one processor. A universal binary
        // starts differently, so it ends up as "not a native binary" and fails the theory.
        if (d.Length > 32 && BinaryPrimitives.ReadUInt32LittleEndian(d) == 0xfeedfacf)
            return BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(4)) switch { 0x01000007 => "x64", 0x0100000c => "arm64", var m => $"mach-o {m:x}" };
        return "not a native binary";
    }

    /// <summary>
    /// For the Windows icon the part is Png256Header, which runs up to the height field. A
    /// 128-pixel PNG does not match, as its width bytes are 0, 0, 0, 128 instead of 0, 0, 1, 0.
    /// </summary>
    private static bool Contains(byte[] data, byte[] part) => data.AsSpan().IndexOf(part) >= 0;

    // platform, the executable, the native raylib library (paths below the archive's top folder)
    [SkippableTheory]
    [InlineData("linux-x64", "TwirlIsles", "libraylib.so")]
    [InlineData("linux-arm64", "TwirlIsles", "libraylib.so")]
    [InlineData("win-x64", "TwirlIsles.exe", "raylib.dll")]
    [InlineData("osx-x64", "Twirl Isles.app/Contents/MacOS/TwirlIsles", "Twirl Isles.app/Contents/MacOS/libraylib.dylib")]
    [InlineData("osx-arm64", "Twirl Isles.app/Contents/MacOS/TwirlIsles", "Twirl Isles.app/Contents/MacOS/libraylib.dylib")]
    public void Each_archive_holds_the_game_for_its_platform_its_native_library_licences_and_read_me(string platform, string exe, string native)
    {
        Skip.If(ReleaseDir == null, NotBuilt);
        string version = Version();
        var files = Read(Archive(platform), $"TwirlIsles-{version}-{platform}");
        string arch = platform.EndsWith("arm64") ? "arm64" : "x64";

        Assert.True(files.TryGetValue(exe, out var game), $"{platform}: no {exe}");
        Assert.Equal(arch, Machine(game.data));
        Assert.True(game.executable, $"{platform}: {exe} is not executable");
        foreach (var text in new[] { "LICENSE.txt", "THIRD-PARTY-NOTICES.txt", "dotnet-LICENSE.txt", "dotnet-THIRD-PARTY-NOTICES.txt", "README.txt" })
            Assert.True(files.ContainsKey(text), $"{platform}: no {text}");
        Assert.Contains("MIT License", System.Text.Encoding.UTF8.GetString(files["LICENSE.txt"].data));
        Assert.Contains("raylib", System.Text.Encoding.UTF8.GetString(files["THIRD-PARTY-NOTICES.txt"].data));
        Assert.Contains($"Twirl Isles {version}", System.Text.Encoding.UTF8.GetString(files["README.txt"].data));
        // Keeps the trailing slash: the macOS executable gives "Twirl Isles.app/Contents/MacOS/",
        // while a bare TwirlIsles gives an empty prefix, so content and fonts are looked for
        // beside the game in both layouts.
        string contentDir = exe.Contains('/') ? exe[..(exe.LastIndexOf('/') + 1)] : "";
        foreach (var json in new[] { "scene", "objectives", "characters", "environments" })
            Assert.True(files.ContainsKey($"{contentDir}content/data/{json}.json"), $"{platform}: no content file {json}.json beside the game");
        Assert.True(files.TryGetValue($"{contentDir}fonts/OFL.txt", out var ofl), $"{platform}: the typeface's licence is not beside the game");
        Assert.Contains("SIL Open Font License", System.Text.Encoding.UTF8.GetString(ofl.data));
        Assert.DoesNotContain(files.Keys, f => f.EndsWith(".pdb") || f.EndsWith(".dbg"));

        switch (platform)
        {
            case "linux-x64" or "linux-arm64":
                foreach (var script in new[] { "install.sh", "uninstall.sh" })
                    Assert.True(files.TryGetValue(script, out var s) && s.executable, $"{platform}: no executable {script}");
                // The indexer throws when the file is absent, which fails the test just as an
                // assertion would.
                string entry = System.Text.Encoding.UTF8.GetString(files["twirl-isles.desktop"].data);
                Assert.Contains("Icon=twirl-isles", entry);
                // The word boundary asks for Game as a category of its own; a line with only
                // ArcadeGame; would not match.
                Assert.Matches(@"(?m)^Categories=.*\bGame;", entry);
                Assert.Contains($"StartupWMClass=Twirl Isles {version}\n", entry); // the window's class, so the dock shows the game's entry
                foreach (int size in IconSizes) Assert.Equal((size, size), PngSize(files[$"icons/{size}.png"].data));
                break;
            case "win-x64":
                // The icon's largest picture is a resource of the executable (Explorer shows it).
                Assert.True(Contains(game.data, Png256Header), "TwirlIsles.exe carries no 256-pixel icon");
                break;
            case "osx-x64" or "osx-arm64":
                string plist = System.Text.Encoding.UTF8.GetString(files["Twirl Isles.app/Contents/Info.plist"].data);
                // Key and value are matched as one piece, so the plist must write them with
                // nothing in between, not even a line break.
                Assert.Contains("<key>CFBundleExecutable</key><string>TwirlIsles</string>", plist);
                Assert.Contains($"<key>CFBundleShortVersionString</key><string>{version}</string>", plist);
                Assert.Contains("<key>CFBundleIconFile</key><string>twirl-isles</string>", plist);
                // The plist names the icon without its extension, so the file has to be called
                // twirl-isles.icns. The && keeps the header from being read when the file is
                // missing.
                Assert.True(files.TryGetValue("Twirl Isles.app/Contents/Resources/twirl-isles.icns", out var icns)
                            && icns.data.AsSpan(0, 4).SequenceEqual("icns"u8), $"{platform}: the app has no icon");
                break;
        }

        // The Raylib-cs package brings no raylib for Linux on Arm; the release script says so when it builds.
        bool shipsNoArmRaylib = platform == "linux-arm64" && !files.ContainsKey(native)
            && !File.Exists(Path.Combine(DesktopBuild.RepoRoot, "packaging", "native", platform, "libraylib.so"));
        // Placed last so that everything else in the linux-arm64 archive has been checked before
        // the skip. If the repository does have a library under packaging/native, the skip does
        // not apply and its absence from the archive fails the next assertion.
        Skip.If(shipsNoArmRaylib, "linux-arm64: no libraylib.so to pack (the Raylib-cs package has none for linux-arm64)");
        Assert.True(files.TryGetValue(native, out var lib), $"{platform}: no {native} beside the game");
        Assert.Equal(arch, Machine(lib.data));
    }

    [SkippableFact]
    public void The_unpacked_linux_game_starts_and_draws_the_game_with_no_dotnet_on_its_path_and_shares_the_save()
    {
        Skip.If(ReleaseDir == null, NotBuilt);
        Skip.If(!OperatingSystem.IsLinux() || app.SkipReason != null, app.SkipReason ?? "the Linux build runs on Linux only");
        string version = Version();
        string folder = app.NewFolder("unpacked");
        // Extraction restores the Unix modes stored in the archive, so the game can be started
        // without a chmod. The block closes the archive before the game runs.
        using (var gz = new GZipStream(File.OpenRead(Archive("linux-x64")), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, folder, overwriteFiles: false);
        string exe = Path.Combine(folder, $"TwirlIsles-{version}-linux-x64", "TwirlIsles");

        // A player's account: a home with progress from an earlier session, and a PATH without .NET.
        string home = app.NewFolder("home");
        string emptyBin = app.NewFolder("bin");
        // PATH names an empty folder, so no dotnet command can be found through it.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = emptyBin };
        string save = Path.Combine(home, ".local", "share", "TwirlIsles", "save.txt");
        // The save must be written before the game first starts, since the end of the test checks
        // that these entries outlived the session.
        var earlier = new FileSettingsStore(save);
        earlier.SetString("stats", "77|15|0|0|2|1|1|1");
        earlier.SetString("later.version.key", "kept");

        var asCommand = DesktopBuild.Run(exe, ["--version"], env.ToDictionary(k => k.Key, k => (string)k.Value));
        Assert.Equal((0, version), (asCommand.ExitCode, asCommand.Output.Trim()));
        // A bad argument must end the game with exit code 2 and a message on the error stream.
        var refused = DesktopBuild.Run(exe, ["--frames", "none"], env.ToDictionary(k => k.Key, k => (string)k.Value));
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("--frames needs a whole number", refused.Error);

        // The seed and the 150 must equal those of the developers' build below, or the two
        // pictures could not be compared.
        var shot = app.Screenshot(exe, ["--seed", "7"], 150, env);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() >= 300, "a blank or debug view?");

        // The same title screen as the developers' build draws, give or take the animation's timing.
        string devHome = app.NewFolder("devhome");
        // This build is started through dotnet and so needs the real PATH. Its own home keeps it
        // away from the release's save, and a save found there can only come from this run.
        var dev = app.Screenshot("dotnet", [DesktopBuild.AppDll, "--seed", "7"], 150,
            new Dictionary<string, string> { ["HOME"] = devHome, ["PATH"] = Environment.GetEnvironmentVariable("PATH") });
        // At 540 x 960 there are 518,400 pixels, so fewer than 31,104 may differ.
        double share = shot.DifferingShare(dev, 40);
        Assert.True(share < 0.06, $"{share:P1} of the released game's pixels differ from the developers' build");

        // Both keep progress in the same place: the earlier progress was read and kept, and the
        // developers' build made its save exactly where the release looks.
        var after = new FileSettingsStore(save);
        // Only the first two fields are compared, so the session may change the later ones.
        Assert.StartsWith("77|15|", after.GetString("stats", ""));
        Assert.Equal("kept", after.GetString("later.version.key", null));
        Assert.True(File.Exists(Path.Combine(devHome, ".local", "share", "TwirlIsles", "save.txt")),
            "the developers' build saves somewhere else than the release");
    }

    [SkippableFact]
    public void Install_puts_the_game_in_the_desktop_menu_with_its_icons_and_uninstall_takes_it_all_out_but_the_save()
    {
        Skip.If(ReleaseDir == null, NotBuilt);
        Skip.If(!OperatingSystem.IsLinux() || !File.Exists("/bin/sh"), "the Linux scripts run on Linux only");
        string version = Version();
        string folder = app.NewFolder("unpacked");
        using (var gz = new GZipStream(File.OpenRead(Archive("linux-x64")), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, folder, overwriteFiles: false);
        string unpacked = Path.Combine(folder, $"TwirlIsles-{version}-linux-x64");
        // A home whose path needs quoting in a desktop entry.
        string home = Path.Combine(app.NewFolder("home"), "Jo's \"games\" $HOME");
        // The dollar sign is part of the folder's name: the scripts and the menu entry must carry
        // it as plain text and not expand it.
        Directory.CreateDirectory(home);
        string save = Path.Combine(home, ".local", "share", "TwirlIsles", "save.txt");
        // Gives uninstall.sh something to spare. The save's folder is TwirlIsles and the installed
        // game's is twirl-isles; only the second may be removed.
        new FileSettingsStore(save).SetString("stats", "77|15|0|0|2|1|1|1");
        // The checks below look under this home's .local/share, so an XDG_DATA_HOME from the
        // tester's own session must not reach the scripts.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["PATH"] = "/usr/bin:/bin" };

        var install = DesktopBuild.Run("/bin/sh", [Path.Combine(unpacked, "install.sh")], env);
        Assert.True(install.ExitCode == 0, install.Error + install.Output);
        string data = Path.Combine(home, ".local", "share");
        string installedExe = Path.Combine(data, "twirl-isles", "TwirlIsles");
        Assert.True(File.Exists(installedExe), "the game was not copied into the user's data folder");
        string entry = File.ReadAllText(Path.Combine(data, "applications", "twirl-isles.desktop"));
        // The greedy group runs to the last quote on the line, so escaped quotes within the path
        // stay inside it.
        var exec = Regex.Match(entry, "(?m)^Exec=\"(.*)\"$");
        Assert.True(exec.Success, "the menu entry has no quoted Exec line:\n" + entry);
        // Undo the desktop entry's escapes (string level, then the quoting) to get the path the desktop runs.
        string execPath = Regex.Replace(exec.Groups[1].Value.Replace(@"\\", "\\"), @"\\([""`$\\])", "$1");
        // For example, \\"games\\" \\$HOME in the entry first becomes \"games\" \$HOME and then
        // "games" $HOME. The order matters, because the quoting is itself escaped at the string
        // level.
        Assert.Equal(installedExe, execPath);
        foreach (int size in IconSizes)
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "twirl-isles.png")), $"no {size} px icon");
        string command = Path.Combine(home, ".local", "bin", "twirl-isles");
        // The command must be a link to the installed copy by its full path, so that it does not
        // depend on the unpacked folder.
        Assert.Equal(installedExe, new FileInfo(command).LinkTarget);
        var version2 = DesktopBuild.Run(command, ["--version"], env);
        Assert.Equal(version, version2.Output.Trim());

        var uninstall = DesktopBuild.Run("/bin/sh", [Path.Combine(unpacked, "uninstall.sh")], env);
        Assert.True(uninstall.ExitCode == 0, uninstall.Error + uninstall.Output);
        Assert.False(Directory.Exists(Path.Combine(data, "twirl-isles")));
        Assert.False(File.Exists(Path.Combine(data, "applications", "twirl-isles.desktop")));
        // The link itself is examined as well, so one left behind and pointing at the removed game
        // counts as a leftover.
        Assert.False(File.Exists(command) || new FileInfo(command).LinkTarget != null);
        // GetFiles throws if the icons folder is gone, so uninstalling has to leave that folder in
        // place and remove only the game's pictures.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "twirl-isles.png", SearchOption.AllDirectories));
        Assert.StartsWith("77|15|", new FileSettingsStore(save).GetString("stats", ""));
    }

    /// <summary>
    /// Width and height follow the 8-byte signature and the IHDR chunk's 4-byte length and 4-byte
    /// name, hence offsets 16 and 20. PNG numbers are big-endian: 0, 0, 1, 0 is 256.
    /// </summary>
    private static (int, int) PngSize(byte[] d) =>
        (BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(20)));
}
