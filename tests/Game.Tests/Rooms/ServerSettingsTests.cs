/*
 * Runs the real server through RoomServerProcess with different mixes of options and judges it by
 * what it prints and how it exits. Tests of a good configuration use Launch, look through the
 * printed lines and then ask for a clean Stop; tests of a refused one, or of a plain answer, use
 * RunToExit and compare the exit code and output. The settings file lives in a temporary folder
 * made in the constructor and deleted in Dispose, and the server learns its path from an
 * environment variable or from --config.
 */
using Wobblepot.Tests.Shared;

namespace Wobblepot.Game.Tests.Rooms;

/// <summary>
/// The real server program takes its options from the command line, WOBBLEPOT_SERVER_* variables
/// and a settings file, in that order of precedence, and refuses a bad one at start naming where it was.
/// </summary>
public sealed class ServerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each theory row a
    /// folder of its own and parallel runs cannot collide.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wobblepot-server-settings-" + Guid.NewGuid().ToString("N")[..12]);

    public ServerSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string SettingsFile(string text)
    {
        var path = Path.Combine(_folder, "server.conf");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    // file, environment, command line: the players per room the server says it allows.
    [InlineData("3", "4", "5", 5)]
    [InlineData("3", "4", null, 4)]
    [InlineData("3", null, null, 3)]
    [InlineData(null, "4", null, 4)]
    [InlineData(null, null, null, 6)]
    public void The_command_line_wins_over_the_environment_and_the_environment_over_the_file(string? inFile, string? inEnvironment, string? onCommandLine, int expected)
    {
        // The port and address come from the file or the environment too: nothing on the command line says them.
        var file = SettingsFile($"# a comment\n\nbind = 127.0.0.1\nport = \"0\"\n{(inFile is null ? "" : $"max_players_per_room = {inFile}\n")}");
        var environment = new Dictionary<string, string> { ["WOBBLEPOT_SERVER_CONFIG"] = file };
        if (inEnvironment is not null) environment["WOBBLEPOT_SERVER_MAX_PLAYERS_PER_ROOM"] = inEnvironment;
        // A null leaves the option out altogether, so the next source down decides. With no value
        // in any source the file still sets bind and port, and the expected 6 is the server's own
        // default.
        var args = onCommandLine is null ? new List<string>() : ["--max-players-per-room", onCommandLine];

        using var server = RoomServerProcess.Launch(null, args, environment);
        Assert.Contains(server.Lines, l => l.Contains($"{expected} players per room"));
        Assert.True(server.Stop(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void The_settings_file_can_be_named_on_the_command_line()
    {
        // The key is spelled with hyphens here and with underscores in the precedence test; both
        // spellings must work. The metrics line proves that the file was read, because nothing
        // else in this launch asks for metrics.
        var file = SettingsFile("port = 0\nbind = 127.0.0.1\nmetrics-interval = 0.2\n");
        using var server = RoomServerProcess.Launch(null, ["--config", file]);
        Assert.True(server.WaitForLine("metrics:"), "no metrics line: " + string.Join(" | ", server.Lines));
        Assert.True(server.Stop(TimeSpan.FromSeconds(10)));
    }

    [Theory]
    // settings file, a variable set in the environment ("NAME=value"), what the server says.
    [InlineData("prot = 1\n", null, "server.conf line 1: no such server setting 'prot'")]
    [InlineData("port\n", null, "server.conf line 1: expected 'name = value'; got 'port'")]
    [InlineData("metrics-interval = lots\n", null, "server.conf line 1: Cannot parse argument 'lots' for option '--metrics-interval'")]
    [InlineData("", "WOBBLEPOT_SERVER_METRICS_INTERVAL=lots", "WOBBLEPOT_SERVER_METRICS_INTERVAL: Cannot parse argument 'lots' for option '--metrics-interval'")]
    [InlineData("", "WOBBLEPOT_SERVER_PROT=1", "WOBBLEPOT_SERVER_PROT: no such server setting")]
    [InlineData("max-players-per-room = 0\n", null, "--max-players-per-room expects 1 to 1000.")]
    public void A_bad_setting_stops_the_server_at_start_saying_where_it_is(string text, string? variable, string expected)
    {
        var environment = new Dictionary<string, string> { ["WOBBLEPOT_SERVER_CONFIG"] = SettingsFile(text) };
        // Splitting into at most two parts cuts at the first '=' only. A null variable does not
        // match the list pattern, so those rows add nothing to the environment.
        if (variable?.Split('=', 2) is [var name, var value]) environment[name] = value;
        // Port and address are valid on the command line, which leaves the row's setting as the
        // one reason to exit with 2. A 0 for the players parses as a number and fails the range
        // check instead, so that message names the option and not a file line.
        var (exitCode, output) = RoomServerProcess.RunToExit(["--port", "0", "--bind", "127.0.0.1"], environment);
        Assert.Equal(2, exitCode);
        Assert.Contains(expected, output);
    }

    [Fact]
    public void A_missing_settings_file_is_named()
    {
        var missing = Path.Combine(_folder, "nowhere.conf");
        var (exitCode, output) = RoomServerProcess.RunToExit(["--config", missing]);
        Assert.Equal(2, exitCode);
        Assert.Contains($"no such settings file: {missing}", output);
    }

    [Fact]
    public void The_version_names_the_server_and_the_network_protocol()
    {
        var (exitCode, output) = RoomServerProcess.RunToExit(["--version"]);
        Assert.Equal(0, exitCode);
        Assert.Matches(@"^Wobblepot room server \d+\.\d+\.\d+ \(network protocol v[\d.]+\)\s*$", output);
    }
}
