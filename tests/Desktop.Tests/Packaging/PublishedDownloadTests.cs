/*
 * Runs publish.sh and then tries the archives it makes as somebody who downloaded them would.
 * PublishedDownloads runs the script in its constructor and is a class fixture, so one slow
 * publish serves all the tests of the class, which find the archives through PathOf. The Linux
 * archives are unpacked into temporary folders and their programs run; the Windows one is
 * inspected without running it. PublishFact and the fixture both ask Wanted, so where publishing
 * is not asked for the tests are skipped and the script does not run.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using System.Text;
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Online;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Tests.Shared;

namespace Wobblepot.Desktop.Tests.Packaging;

/// <summary>
/// Runs only where ./test.sh asks for it (WOBBLEPOT_PUBLISH_TESTS=1) on Linux: publishing takes
/// a minute or so, too long for the quick runs of one test project while working.
/// </summary>
public sealed class PublishFactAttribute : FactAttribute
{
    public const string Variable = "WOBBLEPOT_PUBLISH_TESTS";

    /// <summary>
    /// The value has to be exactly 1; "true", for example, leaves the tests skipped.
    /// </summary>
    public static bool Wanted => OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(Variable) == "1";

    public PublishFactAttribute()
    {
        if (!Wanted) Skip = $"Publishing is tested by ./test.sh on Linux ({Variable}=1).";
    }
}

/// <summary>One run of ./publish.sh for the Linux game, the Windows game and the server, into a folder of its own.</summary>
public sealed class PublishedDownloads : IDisposable
{
    /// <summary>
    /// Set before the constructor body runs, so Folder and Dispose work even when nothing is
    /// published.
    /// </summary>
    private readonly TempFolder _out = new();

    public PublishedDownloads()
    {
        // A fixture may be built although its tests are skipped; without this check a quick run
        // could still pay for a full publish.
        if (!PublishFactAttribute.Wanted) return;
        var root = RepositoryRoot();
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        // ArgumentList passes each entry as one argument, so a path with spaces needs no quoting.
        // The last three entries say what to publish.
        foreach (var a in new[] { Path.Combine(root, "publish.sh"), "--out", _out.Path, "linux-x64", "win-x64", "server" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("publish.sh did not start.");
        // Both pipes are read while the script runs. If nobody emptied them, the script could
        // block on a full pipe and the wait below would run out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A minute or so from a fresh clone; a busy machine (the window tests draw beside it) can take several.
        if (!process.WaitForExit(TimeSpan.FromMinutes(8)))
        {
            // The whole tree, because the programs started by bash would otherwise carry on after
            // it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("publish.sh ran past 8 minutes.");
        }
        process.WaitForExit();
        // The tasks end when the streams close, so this holds the complete text, with standard
        // error after standard output and not mixed in by time.
        Output = output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult();
        // An exception here fails the tests that depend on the fixture, with the script's own
        // output as the explanation.
        if (process.ExitCode != 0) throw new InvalidOperationException($"publish.sh failed ({process.ExitCode}):\n{Output}");
    }

    public string Output { get; } = "";
    public string Folder => _out.Path;
    public string PathOf(string name) => Path.Combine(_out.Path, name);

    /// <summary>
    /// Names both the archive, which adds .tar.gz or .zip, and the folder inside it. The tests rely
    /// on the two being the same.
    /// </summary>
    public static string Name(string rid) => $"Wobblepot-{GameVersion.Number}-{rid}";
    public static string ServerName => $"wobblepot-server-{GameVersion.Number}-linux-x64";

    public void Dispose() => _out.Dispose();

    private static string RepositoryRoot()
    {
        // Climbs from the folder the tests run in until one holds publish.sh. Parent is null at
        // the root of the disk, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "publish.sh"))) return dir.FullName;
        throw new DirectoryNotFoundException("publish.sh was not found above the tests.");
    }
}

/// <summary>
/// What a player and an operator download: each archive unpacked into an empty folder runs from
/// there, without the SDK, as the README says it does.
/// </summary>
public sealed class PublishedDownloadTests(PublishedDownloads downloads) : IClassFixture<PublishedDownloads>
{
    [PublishFact]
    public void The_linux_game_unpacked_into_an_empty_folder_plays_without_the_sdk_and_keeps_its_settings_in_the_users_folder()
    {
        using var unpacked = new TempFolder();
        using var home = new TempFolder();
        Untar(downloads.PathOf(PublishedDownloads.Name("linux-x64") + ".tar.gz"), unpacked.Path);
        var game = Path.Combine(unpacked.Path, PublishedDownloads.Name("linux-x64"));
        // The list is exact, so an extra file fails just as a missing one does. Ordinal order puts
        // capitals before small letters whatever the machine's culture, which is why Wobblepot
        // comes before add-to-menu.sh.
        Assert.Equal(
            ["README.txt", "THIRD-PARTY-NOTICES.txt", "Wobblepot", "add-to-menu.sh", "libraylib.so", "wobblepot.desktop", "wobblepot.png"],
            Directory.GetFiles(game).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // A virtual X display, so the game can open its window on a machine without a screen.
        using var display = XvfbDisplay.Private([]);
        // Saved in the home folder, because a picture beside the program would upset the count of
        // files there below.
        var shot = Path.Combine(home.Path, "shot.png");
        // 120 frames of 0.016667 seconds make about two seconds of game time, however slowly the
        // machine draws them.
        var run = RunWithoutSdk(Path.Combine(game, "Wobblepot"), ["--frames", "120", "--fixed-dt", "0.016667", "--screenshot", shot], home.Path, display.Display);

        Assert.True(run.ExitCode == 0, run.StandardOutput + run.StandardError);
        Assert.Equal(GameVersion.Line, run.StandardOutput.Split('\n')[0]);
        Assert.Contains("Wobblepot started: scene", run.StandardOutput);
        Assert.DoesNotContain("Fonts: text none", run.StandardOutput);
        // The run gets a HOME of its own and no XDG_DATA_HOME, so the settings belong under
        // .local/share in that home.
        Assert.Contains($"Settings file: {Path.Combine(home.Path, ".local", "share", "Wobblepot", "settings.json")}", run.StandardOutput);
        Assert.Contains("Screenshot saved", run.StandardOutput);
        // The language screen: the red title over the dark backdrop.
        var picture = Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var title = picture.Average(0.3, 0.1, 0.7, 0.2);
        // The ratio asks for red and the floor of 40 for some brightness: a nearly black area with
        // R 3 and G 1 would pass the ratio alone.
        Assert.True(title.R > 2 * title.G && title.R > 40, $"the title should be red, not {title}");
        // Nothing was written beside the program.
        Assert.Equal(7, Directory.GetFileSystemEntries(game).Length);

        // No display is passed on, so this also shows that --version answers without a window.
        var version = RunWithoutSdk(Path.Combine(game, "Wobblepot"), ["--version"], home.Path, display: null);
        Assert.Equal(GameVersion.Line, version.StandardOutput.Trim());
    }

    [PublishFact]
    public void The_linux_game_brings_a_menu_entry_and_its_icon()
    {
        using var unpacked = new TempFolder();
        Untar(downloads.PathOf(PublishedDownloads.Name("linux-x64") + ".tar.gz"), unpacked.Path);
        var game = Path.Combine(unpacked.Path, PublishedDownloads.Name("linux-x64"));
        var entry = File.ReadAllLines(Path.Combine(game, "wobblepot.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        // Checks against an array of lines need a whole line to match: Icon=wobblepot.png would
        // not pass for Icon=wobblepot.
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Icon=wobblepot", entry);
        var icon = Picture.Load(Path.Combine(game, "wobblepot.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        // The custard in the pot glows yellow in the middle of the night.
        var custard = icon.Average(0.45, 0.54, 0.7, 0.6);
        // Yellow is strong red and green with weak blue. White, at 255 for all three, fails on the
        // blue limit.
        Assert.True(custard.R > 150 && custard.G > 120 && custard.B < 110, $"the custard should be yellow, not {custard}");

        using var data = new TempFolder();
        // XDG_DATA_HOME sends the entry and the icon to a temporary folder, not to the menu of
        // whoever runs the tests.
        var add = Run("sh", [Path.Combine(game, "add-to-menu.sh")], new Dictionary<string, string> { ["XDG_DATA_HOME"] = data.Path });
        Assert.True(add.ExitCode == 0, add.Output);
        var installed = File.ReadAllLines(Path.Combine(data.Path, "applications", "wobblepot.desktop"));
        // The installed entry holds the full path of the unpacked program, quoted so that spaces
        // in the path do not split it.
        Assert.Contains($"Exec=\"{Path.Combine(game, "Wobblepot")}\"", installed);
        Assert.True(File.Exists(Path.Combine(data.Path, "icons", "hicolor", "256x256", "apps", "wobblepot.png")));
    }

    [PublishFact]
    public void The_server_program_unpacked_serves_a_headless_game_and_stops_on_sigterm()
    {
        using var unpacked = new TempFolder();
        Untar(downloads.PathOf(PublishedDownloads.ServerName + ".tar.gz"), unpacked.Path);
        var folder = Path.Combine(unpacked.Path, PublishedDownloads.ServerName);
        Assert.Equal(["README.txt", "THIRD-PARTY-NOTICES.txt", "server.conf", "wobblepot-server", "wobblepot-server.service"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Launched below with PATH and DOTNET_ROOT set to the unpacked folder, so a .NET installed
        // on the machine does not help it start. It is given port 0 for a free port, and
        // server.Port then tells the client which one it got.
        var program = Path.Combine(folder, "wobblepot-server");

        // The example settings file as shipped; only where to listen is the test's.
        using var server = RoomServerProcess.Launch(program, ["--config", Path.Combine(folder, "server.conf"), "--port", "0", "--bind", "127.0.0.1"],
            new Dictionary<string, string> { ["PATH"] = unpacked.Path, ["DOTNET_ROOT"] = unpacked.Path });
        var world = new World();
        using (OnlineSetup.Install(world, new ServerAddress("127.0.0.1", server.Port), host: false, new StringWriter()))
        {
            var rooms = RoomConnection.ConnectAndWait(world);
            Assert.Equal(ConnectionState.Connected, rooms.State);
            // Stopped while the client is still connected; the "telling 1 clients" line checked
            // below depends on that.
            Assert.True(server.Stop(TimeSpan.FromSeconds(10)), "the server closes on SIGTERM");
        }
        // A process killed by the signal itself would not report 0, so this shows that the server
        // handled SIGTERM and ended in its own time.
        Assert.Equal(0, server.ExitCode);
        // The numbers come from the code the tests were built with, so a server published with
        // another version or protocol number fails here.
        Assert.Contains(server.Lines, l => l.Contains($"(server {GameVersion.Number}, network protocol {Network.Protocol.GameWire.Version}, 6 players per room)"));
        Assert.Contains(server.Lines, l => l.Contains("stopping: telling 1 clients"));

        var unit = File.ReadAllLines(Path.Combine(folder, "wobblepot-server.service"));
        foreach (var line in new[] { "Restart=on-failure", "User=wobblepot", "StandardOutput=journal", "KillSignal=SIGTERM" })
            Assert.Contains(line, unit);
        // A stop drains first, and waits for the server to finish its rooms.
        Assert.Contains(unit, l => l.StartsWith("ExecStop=", StringComparison.Ordinal) && l.Contains("kill -USR1") && l.Contains("while kill -0"));
        Assert.Contains(unit, l => l.StartsWith("ExecStart=/opt/wobblepot/wobblepot-server --config /etc/wobblepot/server.conf", StringComparison.Ordinal));
        // Where systemd's own checker is installed, it finds nothing wrong with the unit (pointed at this program).
        if (new[] { "/usr/bin/systemd-analyze", "/bin/systemd-analyze" }.FirstOrDefault(File.Exists) is { } analyze)
        {
            // The checker complains about a program that does not exist, and the unit names one
            // under /opt, so a copy is made that names the unpacked program.
            var copy = Path.Combine(unpacked.Path, "wobblepot-server.service");
            File.WriteAllLines(copy, unit.Select(l => l.Replace("/opt/wobblepot/wobblepot-server", program)));
            var verify = Run(analyze, ["verify", copy]);
            // The output has to be empty too, since a warning need not change the exit code.
            Assert.True(verify.ExitCode == 0 && verify.Output.Trim().Length == 0, verify.Output);
        }
    }

    [PublishFact]
    public void The_windows_archive_holds_the_program_and_every_native_library_it_loads()
    {
        var name = PublishedDownloads.Name("win-x64");
        using var zip = ZipFile.OpenRead(downloads.PathOf(name + ".zip"));
        // Folder entries in a zip end in a slash and so have an empty Name; this drops them and
        // keeps the files.
        var files = zip.Entries.Where(e => e.Name.Length > 0).ToDictionary(e => e.FullName, StringComparer.Ordinal);
        Assert.Equal([$"{name}/README.txt", $"{name}/THIRD-PARTY-NOTICES.txt", $"{name}/Wobblepot.exe", $"{name}/raylib.dll"], files.Keys.Order(StringComparer.Ordinal));

        // The program is a 64-bit Windows program with the game inside it.
        var exe = Read(files[$"{name}/Wobblepot.exe"]);
        AssertWindowsX64(exe, "Wobblepot.exe");
        // Looks for the assembly names as bytes in the file, which works on Linux, where the
        // program itself cannot simply be started.
        foreach (var assembly in new[] { "Wobblepot.Desktop.dll", "Wobblepot.Game.dll", "Wobblepot.Content.dll", "Raylib-cs.dll" })
            Assert.True(Contains(exe, Encoding.UTF8.GetBytes(assembly)), $"Wobblepot.exe should carry {assembly}");

        // Every library the game's code and its bindings call into, bar Windows' own, is beside it.
        var loaded = NativeModules(Path.Combine(AppContext.BaseDirectory, "Raylib-cs.dll"), Path.Combine(AppContext.BaseDirectory, "Wobblepot.Desktop.dll"))
            .Where(m => !IsSystemLibrary(m)).ToList();
        // An import from a further library fails here until this list names it or IsSystemLibrary
        // covers it. The loop below then asks for its .dll in the archive, as raylib is found as
        // raylib.dll.
        Assert.Equal(["raylib"], loaded);
        foreach (var module in loaded)
        {
            Assert.True(files.TryGetValue($"{name}/{module}.dll", out var entry), $"{module}.dll should be in the archive");
            AssertWindowsX64(Read(entry!), module + ".dll");
        }

        using var notices = new StreamReader(files[$"{name}/THIRD-PARTY-NOTICES.txt"].Open());
        var text = notices.ReadToEnd();
        // Raylib-cs is named with its version, so this text has to change together with the
        // package.
        foreach (var package in new[] { "Raylib-cs 7.0.2", "Microsoft.NETCore.App.Runtime.win-x64", "LiteNetLib", "StbImageSharp", "System.CommandLine", "MIT License", "zlib License" })
            Assert.Contains(package, text);
    }

    [PublishFact]
    public void Every_archive_has_its_sha256_in_the_sums()
    {
        // Each line is a hash, two spaces and a file name. The limit of 2 splits at the first gap
        // alone, and the name becomes the key.
        var sums = File.ReadAllLines(downloads.PathOf("SHA256SUMS")).Select(l => l.Split("  ", 2)).ToDictionary(p => p[1], p => p[0]);
        var archives = new[] { PublishedDownloads.Name("linux-x64") + ".tar.gz", PublishedDownloads.Name("win-x64") + ".zip", PublishedDownloads.ServerName + ".tar.gz" };
        // Works in both directions: an archive without a sum fails, and so does a sum for an
        // archive that is not expected.
        Assert.Equal(archives.Order(StringComparer.Ordinal), sums.Keys.Order(StringComparer.Ordinal));
        foreach (var archive in archives)
        {
            using var stream = File.OpenRead(downloads.PathOf(archive));
            // The comparison is case-sensitive, so the hash is written in small letters like those
            // in the sums.
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(stream)), sums[archive]);
        }
    }

    /// <summary>The native modules named by the P/Invoke declarations of these assemblies.</summary>
    private static IEnumerable<string> NativeModules(params string[] assemblies)
    {
        // The set holds a library once however many functions are imported from it, and its order
        // is fixed for the caller to compare.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in assemblies)
        {
            // Reads the metadata without loading the assembly or its native libraries. Disposing
            // the reader closes the file stream as well.
            using var pe = new PEReader(File.OpenRead(path));
            var md = pe.GetMetadataReader();
            foreach (var handle in md.MethodDefinitions)
            {
                var import = md.GetMethodDefinition(handle).GetImport();
                // An ordinary method has no import, which shows as a nil module handle; there is
                // no name to look up for it.
                if (!import.Module.IsNil) names.Add(md.GetString(md.GetModuleReference(import.Module).Name));
            }
        }
        return names;
    }

    /// <summary>Windows' own libraries, and those of Linux and macOS (the X and C libraries), which the game asks for only there.</summary>
    private static bool IsSystemLibrary(string module) =>
        module.Contains(".so", StringComparison.Ordinal) || module.EndsWith(".dylib", StringComparison.Ordinal)
        || module is "libc" or "libX11" or "libXi" or "libSystem"
        || module.ToLowerInvariant() is "msvcrt" or "kernel32" or "user32" or "gdi32" or "ntdll" or "winmm" or "shell32" or "ole32";

    private static void AssertWindowsX64(byte[] file, string name)
    {
        using var pe = new PEReader(new MemoryStream(file));
        // PEHeader is null for a bare object file, which has no such header, so this is checked
        // before the machine type.
        Assert.True(pe.PEHeaders.PEHeader is not null, $"{name} should be a Windows program file");
        // Amd64 is the header's name for x64; a 32-bit or ARM64 build fails here.
        Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
    }

    /// <summary>
    /// An entry's stream unpacks as it is read and cannot seek, while PEReader needs a stream that
    /// can, so the callers get the whole entry in memory.
    /// </summary>
    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;

    private static void Untar(string archive, string into)
    {
        var run = Run("tar", ["-xzf", archive, "-C", into]);
        // Stops at a damaged or missing archive with tar's own message, before a later step trips
        // over files that are not there.
        Assert.True(run.ExitCode == 0, run.Output);
    }

    /// <summary>
    /// Starts the unpacked game as a player would: from its own folder, with a PATH that has no
    /// .NET SDK on it (only fontconfig's font matcher, if the machine has it) and a home of its own.
    /// </summary>
    private static GameRun RunWithoutSdk(string program, IReadOnlyList<string> args, string home, string? display)
    {
        // Lies inside the caller's temporary home, so it goes away together with it.
        var bin = Path.Combine(home, "bin");
        Directory.CreateDirectory(bin);
        foreach (var tool in new[] { "fc-match" })
        {
            var found = new[] { "/usr/bin", "/bin", "/usr/local/bin" }.Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
            // The first test runs the game twice in one home. The second time the link is already
            // there, and creating it again would throw.
            if (found is not null && !File.Exists(Path.Combine(bin, tool))) File.CreateSymbolicLink(Path.Combine(bin, tool), found);
        }
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetDirectoryName(program)! };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Drops what the test run itself inherited, such as a DOTNET_ROOT. It has to come before
        // the assignments below, or it would wipe them too.
        start.Environment.Clear();
        start.Environment["PATH"] = bin;
        start.Environment["HOME"] = home;
        // Without a display the variable stays absent and is not set to an empty text.
        if (display is not null) start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(GameProcess.DefaultTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The unpacked game ran past {GameProcess.DefaultTimeout}.");
        }
        process.WaitForExit();
        return new GameRun(process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult(), home);
    }

    /// <summary>
    /// Runs a tool for up to a minute and returns its exit code with both streams joined. A failing
    /// exit code does not throw, so callers have to check it. The given variables are added to the
    /// inherited environment, unlike in RunWithoutSdk, which starts from an empty one.
    /// </summary>
    private static (int ExitCode, string Output) Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} ran past a minute.");
        }
        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult());
    }
}
