/*
 * Checks the file-backed preference store against real files in a temporary folder: what survives
 * a restart, how damaged input is set aside, and when changes reach the disk. A typical test opens
 * a store through `_dir`, sets values or plants a file, saves, then opens a second store on the
 * same folder to stand for the next start of the game. Stores opened through `_dir` add to one
 * shared log, so the counts asserted on it cover each opening so far in that test. Timing tests
 * hand the store to a `World` and step it in fixed frames, which makes the delays exact frame
 * counts instead of real waiting.
 */
using System.Text;
using System.Text.Json;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Preferences;
using Wobblepot.Platform.Tests.Core;

namespace Wobblepot.Platform.Tests.Preferences;

public class FilePreferenceStoreTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case, including each
    /// row of a theory, gets its own folder and log. Nothing may be made static here without
    /// breaking that separation.
    /// </summary>
    private readonly PrefsFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_come_back_exactly_after_a_restart()
    {
        // Picks values that a text format easily loses: negative zero, the smallest subnormal, the
        // extremes of the range, and infinities and NaN, for which JSON has no number literal.
        var floats = new[] { -0.35f, 0f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 1e-40f, 0.1f, float.PositiveInfinity, float.NegativeInfinity, float.NaN };
        var first = _dir.Open();
        first.SetInt("language", 1);
        first.SetInt("min", int.MinValue);
        first.SetInt("max", int.MaxValue);
        for (var i = 0; i < floats.Length; i++) first.SetFloat($"f{i}", floats[i]);
        first.SetString("PlayerName", "Jugador ñandú 玩家 \"quoted\" \\ back\nline");
        // An empty value and an empty key are both legal and must stay distinct from an absent
        // one, which is why `HasKey` is asked as well as `GetString` below.
        first.SetString("empty", "");
        first.SetString("", "empty key");
        first.Save();

        var second = _dir.Open();
        Assert.Equal(1, second.GetInt("language"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        // Compares bit patterns because ordinary float equality treats -0 and 0 as equal, so a
        // lost sign would go unnoticed.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(second.GetFloat($"f{i}")));
        Assert.Equal("Jugador ñandú 玩家 \"quoted\" \\ back\nline", second.GetString("PlayerName"));
        Assert.True(second.HasKey("empty"));
        Assert.Equal("", second.GetString("empty"));
        Assert.Equal("empty key", second.GetString(""));
        Assert.Empty(_dir.Log);
        // Loading fills the store without marking it as changed; otherwise each start would cause
        // a needless write.
        Assert.False(second.HasUnsavedChanges);
    }

    [Fact]
    public void A_file_near_its_size_limit_is_written_back_within_it_and_read_on_the_next_start()
    {
        // 45,000 settings take about 0.9 MB on one line, twice that indented.
        var values = Enumerable.Range(0, 45_000).ToDictionary(i => $"k{i:D5}", i => (object)i);
        var compact = PreferenceFile.Write(values, compact: true);
        // Guards the premise of the test: the planted file must be large enough for an indented
        // rewrite to overflow the limit, yet small enough to be accepted when read.
        Assert.InRange(compact.Length, 800_000, FilePreferenceStore.MaxFileBytes);
        File.WriteAllBytes(_dir.FilePath, compact);

        var first = _dir.Open();
        // Replaces 0 with -1, which makes the file one byte longer, so the save really has to
        // write and must choose the compact form to stay within the limit.
        first.SetInt("k00000", -1);
        first.Save();
        Assert.True(new FileInfo(_dir.FilePath).Length <= FilePreferenceStore.MaxFileBytes);

        var second = _dir.Open();
        Assert.Equal(-1, second.GetInt("k00000"));
        Assert.Equal(44_999, second.GetInt("k44999"));
        // The rewritten file is the sole entry in the folder, so the large file was neither kept
        // aside as broken nor left beside a temporary one.
        Assert.Equal(new[] { FilePreferenceStore.FileName }, _dir.Entries());
        Assert.Empty(_dir.Log);
    }

    [Fact]
    public void Settings_too_large_for_any_file_leave_the_last_file_as_it_was_and_say_so_once()
    {
        var first = _dir.Open();
        first.SetString("PlayerName", "Ana");
        first.Save();
        var saved = File.ReadAllBytes(_dir.FilePath);

        // Three strings of 400,000 characters make 1,200,000 bytes before any JSON around them, so
        // even the compact form cannot fit. Two of them would still fit.
        for (var i = 0; i < 3; i++) first.SetString($"big{i}", new string('x', 400_000));
        first.Save();
        // The second save meets the same failure again; the single error asserted below shows that
        // repeats are not logged.
        first.Save();

        Assert.Equal(saved, File.ReadAllBytes(_dir.FilePath));
        Assert.Single(_dir.Log, l => l.Level == LogLevel.Error && l.Line.Contains("more than the 1 MB", StringComparison.Ordinal));
        Assert.Equal("Ana", _dir.Open().GetString("PlayerName"));
    }

    [Fact]
    public void Absent_keys_read_as_empty_values_and_keys_are_case_sensitive()
    {
        var store = _dir.Open();
        store.SetInt("mapID", 2);
        store.SetString("gamemode", "TDM");

        // A lookup that ignored case would return 2 here. The exact spelling is checked further
        // down, so the zeros can't come from a failed write.
        Assert.Equal(0, store.GetInt("MapID"));
        Assert.Equal(0, store.GetInt("mapid"));
        Assert.False(store.HasKey("MAPID"));
        Assert.Equal(2, store.GetInt("mapID"));
        Assert.Equal("", store.GetString("GameMode"));
        Assert.Equal(0f, store.GetFloat("nothing"));
        Assert.Equal("", store.GetString("nothing"));
        Assert.False(store.HasKey("nothing"));
    }

    /// <summary>
    /// Has to be public because it is a parameter type of a public test method, which the compiler
    /// requires to be at least as accessible as the method.
    /// </summary>
    public enum Kind { Int, Float, String }

    /// <summary>
    /// Covers the six ordered pairs of differing kinds. The stored values are chosen to tempt a
    /// conversion: 7 could become 7.0 and the text "7" could be parsed, yet each read must give the
    /// empty value of the kind asked for.
    /// </summary>
    [Theory]
    [InlineData(Kind.Int, Kind.Float)]
    [InlineData(Kind.Int, Kind.String)]
    [InlineData(Kind.Float, Kind.Int)]
    [InlineData(Kind.Float, Kind.String)]
    [InlineData(Kind.String, Kind.Int)]
    [InlineData(Kind.String, Kind.Float)]
    public void Reading_a_key_as_another_kind_gives_that_kinds_empty_value(Kind stored, Kind read)
    {
        var store = _dir.Open();
        switch (stored)
        {
            case Kind.Int: store.SetInt("k", 7); break;
            case Kind.Float: store.SetFloat("k", 7.5f); break;
            case Kind.String: store.SetString("k", "7"); break;
        }
        store.Save();

        // Runs the same checks on the store that holds the value in memory and on one that read it
        // from disk, so the kind must survive the file too.
        foreach (var s in new[] { store, _dir.Open() })
        {
            Assert.True(s.HasKey("k"));
            switch (read)
            {
                case Kind.Int: Assert.Equal(0, s.GetInt("k")); break;
                case Kind.Float: Assert.Equal(0f, s.GetFloat("k")); break;
                case Kind.String: Assert.Equal("", s.GetString("k")); break;
            }
        }
    }

    [Fact]
    public void A_write_of_another_kind_replaces_the_earlier_value()
    {
        var store = _dir.Open();
        store.SetInt("k", 3);
        store.SetString("k", "three");
        store.Save();
        var again = _dir.Open();
        // A key holds one value of one kind. If the two kinds were kept side by side, the old 3
        // would still be readable here.
        Assert.Equal(0, again.GetInt("k"));
        Assert.Equal("three", again.GetString("k"));
    }

    [Fact]
    public void The_file_is_readable_json_that_names_each_values_kind()
    {
        var store = _dir.Open();
        store.SetInt("language", 1);
        store.SetFloat("ScreamVolume", -0.35f);
        store.SetString("gamemode", "TDM");
        store.SetString("room", "白天-恐怖");
        store.Save();

        var text = File.ReadAllText(_dir.FilePath);
        Assert.Contains("白天-恐怖", text);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        var values = root.GetProperty("values");
        Assert.Equal(1, values.GetProperty("language").GetProperty("int").GetInt32());
        // The raw text shows how the number was written. Widening the float to a double first
        // would give -0.3499999940395355 instead of the short form that reads back to the same
        // float.
        Assert.Equal("-0.35", values.GetProperty("ScreamVolume").GetProperty("float").GetRawText());
        Assert.Equal("TDM", values.GetProperty("gamemode").GetProperty("string").GetString());
    }

    [Fact]
    public void A_file_written_by_hand_is_read()
    {
        File.WriteAllText(_dir.FilePath, "\uFEFF{\"version\":1,\"values\":{\"language\":{\"int\":1},\"ScreamVolume\":{\"float\":-0.35},\"CS\":{\"int\":2},\"haturl\":{\"string\":\"http://example.test/h.png\"}}}");
        var store = _dir.Open();
        Assert.Equal(1, store.GetInt("language"));
        Assert.Equal(-0.35f, store.GetFloat("ScreamVolume"));
        Assert.Equal(2, store.GetInt("CS"));
        Assert.Equal("http://example.test/h.png", store.GetString("haturl"));
        Assert.Empty(_dir.Log);
    }

    /// <summary>
    /// Null content stands for a folder at the file's path. The truncated and oversized rows hold a
    /// readable `language` of 1, so they also show that nothing is salvaged from a file judged
    /// broken as a whole. The oversized row is valid JSON; its one string already fills the limit
    /// and the text around it goes past.
    /// </summary>
    public static TheoryData<string, byte[]?> BrokenFiles => new()
    {
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x80, 0x81 } },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"language\":{\"int\":1},\"Scream") },
        { "empty", Array.Empty<byte>() },
        { "only spaces", Encoding.UTF8.GetBytes("  \n ") },
        { "a list", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "no values", Encoding.UTF8.GetBytes("{\"version\":1}") },
        { "values not an object", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":[]}") },
        { "two documents", Encoding.UTF8.GetBytes("{\"values\":{}}{\"values\":{}}") },
        { "a folder in its place", null },
        { "far too big", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"language\":{\"int\":1},\"PlayerName\":{\"string\":\"" + new string('x', FilePreferenceStore.MaxFileBytes) + "\"}}}") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_kept_aside_and_the_game_starts_with_defaults(string what, byte[]? content)
    {
        if (content is null)
        {
            Directory.CreateDirectory(_dir.FilePath);
            // A file inside the folder lets the test see later that the folder was moved with its
            // contents and not deleted or replaced.
            File.WriteAllText(Path.Combine(_dir.FilePath, "inside.txt"), "kept");
        }
        else File.WriteAllBytes(_dir.FilePath, content);

        var store = _dir.Open();

        Assert.False(store.HasKey("language"), what);
        Assert.Equal(0, store.GetInt("language"));
        // Without a predicate, `Assert.Single` counts log lines of any level, so one broken file
        // must produce exactly one message.
        var line = Assert.Single(_dir.Log);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(_dir.AsidePath, line.Line);
        Assert.Equal(_dir.AsidePath, store.KeptAsidePath);
        if (content is null) Assert.Equal("kept", File.ReadAllText(Path.Combine(_dir.AsidePath, "inside.txt")));
        else Assert.Equal(content, File.ReadAllBytes(_dir.AsidePath));

        // The game goes on and its settings are kept from then on.
        store.SetInt("language", 1);
        store.Save();
        Assert.Equal(1, _dir.Open().GetInt("language"));
        // Still the first warning alone: the saved replacement was read cleanly by the store
        // opened on the previous line.
        Assert.Single(_dir.Log);
    }

    public static TheoryData<string, string> SpecialFiles => new()
    {
        // A pipe blocks whoever opens it until someone writes; a device can feed a reader without end.
        { "a pipe", "fifo" },
        { "a link to a device", "/dev/zero" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_pipe_or_device_in_the_files_place_is_kept_aside_without_being_read(string what, string kind)
    {
        // On other systems the case passes without checking anything, as it relies on `mkfifo` and
        // `/dev/zero`.
        if (!OperatingSystem.IsLinux()) return;
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", _dir.FilePath);
            // The pipe must exist before the store opens, or the store would simply find no file.
            mkfifo.WaitForExit();
        }
        else File.CreateSymbolicLink(_dir.FilePath, kind);

        // Run aside: a store that opened the pipe would wait for a writer for ever.
        var store = await Task.Run(() => _dir.Open()).WaitAsync(TimeSpan.FromSeconds(60));

        var line = Assert.Single(_dir.Log);
        Assert.Contains("not a regular file", line.Line);
        Assert.Equal(_dir.AsidePath, store.KeptAsidePath);
        // Both checks are needed to show the path is free, since `File.Exists` is false for a
        // directory. The save that follows can then create an ordinary file there.
        Assert.False(File.Exists(_dir.FilePath) || Directory.Exists(_dir.FilePath), what);
        store.SetInt("language", 1);
        store.Save();
        Assert.Equal(1, _dir.Open().GetInt("language"));
    }

    /// <summary>
    /// Unlike the broken files above, these have a sound structure and one bad piece of text. The
    /// surrogate row is made of valid UTF-8 bytes; its fault appears only when the JSON escape is
    /// decoded. In the key row, 0xE4 0xB8 begins a three-byte sequence that the closing quote cuts
    /// short.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedText => new()
    {
        { "a byte that is not UTF-8 in a value", Bytes("{\"version\":1,\"values\":{\"language\":{\"int\":1},\"a\":{\"string\":\"", 0xFF, "\"}}}") },
        { "a lone surrogate in a value", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"language\":{\"int\":1},\"a\":{\"string\":\"x\\ud800y\"}}}") },
        { "a cut UTF-8 sequence in a key", Bytes("{\"version\":1,\"values\":{\"language\":{\"int\":1},\"a", 0xE4, 0xB8, "\":{\"int\":2}}}") },
    };

    /// <summary>
    /// Joins text and single bytes, because invalid UTF-8 cannot be produced by encoding a C#
    /// string. Non-string parts go through `Convert.ToByte`, which throws for a number outside 0 to
    /// 255.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string text ? Encoding.UTF8.GetBytes(text) : new[] { Convert.ToByte(p) }).ToArray();

    [Theory]
    [MemberData(nameof(DamagedText))]
    public void Damaged_text_skips_its_entry_keeps_the_others_and_a_copy_of_the_file(string what, byte[] content)
    {
        File.WriteAllBytes(_dir.FilePath, content);
        var store = _dir.Open();

        Assert.Equal(1, store.GetInt("language"));
        Assert.False(store.HasKey("a"), what);
        var line = Assert.Single(_dir.Log);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The copy has its own suffix, apart from the `.corrupt-` name used when a whole file is
        // rejected, and holds the bytes exactly as they were found.
        var copy = _dir.FilePath + ".damaged-" + PrefsFolder.Stamp;
        Assert.Contains(copy, line.Line);
        Assert.Equal(content, File.ReadAllBytes(copy));

        // The good settings are written back whole at the next save, with nothing changed by the game.
        Assert.True(store.HasUnsavedChanges);
        // No setter has been called, so this writes only because dropping an entry marked the
        // store as changed. The next opening then adds no warning, which shows the damage is gone
        // from the file.
        store.Save();
        var again = _dir.Open();
        Assert.Equal(1, again.GetInt("language"));
        Assert.Single(_dir.Log);
    }

    /// <summary>
    /// The rows give a higher number, a fraction and a string as the version. None may stop the
    /// values from being read, and each must count as unknown when it comes to writing.
    /// </summary>
    [Theory]
    [InlineData("99")]
    [InlineData("1.5")]
    [InlineData("\"2\"")]
    public void A_file_of_an_unknown_version_is_read_and_kept_aside_before_the_game_writes_its_own(string version)
    {
        var content = "{\"version\":" + version + ",\"values\":{\"language\":{\"int\":1},\"future\":{\"int\":7}}}";
        File.WriteAllText(_dir.FilePath, content);
        var store = _dir.Open();
        Assert.Equal(1, store.GetInt("language"));
        Assert.Empty(_dir.Log);

        // A run that changes nothing leaves the newer game's file alone.
        store.Save();
        // Compares the whole text, so even a rewrite with equal values in another layout would
        // fail.
        Assert.Equal(content, File.ReadAllText(_dir.FilePath));

        store.SetInt("mapID", 2);
        store.Save();
        var line = Assert.Single(_dir.Log);
        Assert.Equal(LogLevel.Warning, line.Level);
        // Finds the kept file by pattern, and `Assert.Single` also proves there is just one. Its
        // content must equal the planted text, including the unknown version.
        var aside = Assert.Single(Directory.GetFiles(_dir.Folder, "settings.json.version-*"));
        Assert.Contains(aside, line.Line);
        Assert.Equal(content, File.ReadAllText(aside));
        using var doc = JsonDocument.Parse(File.ReadAllText(_dir.FilePath));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());

        // Once is enough: later saves write the game's own file only.
        store.SetInt("mapID", 1);
        store.Save();
        Assert.Single(_dir.Log);
        Assert.Single(Directory.GetFiles(_dir.Folder, "settings.json.version-*"));
    }

    /// <summary>
    /// The fixed clock gives both files the same stamp, so the names would collide. The first
    /// opening moves its file away, which frees the path for the second, and the second then takes
    /// the suffix `-2`.
    /// </summary>
    [Fact]
    public void A_second_broken_file_in_the_same_second_does_not_overwrite_the_first_kept_aside()
    {
        File.WriteAllText(_dir.FilePath, "first");
        _dir.Open();
        File.WriteAllText(_dir.FilePath, "second");
        _dir.Open();

        Assert.Equal("first", File.ReadAllText(_dir.AsidePath));
        Assert.Equal("second", File.ReadAllText(_dir.AsidePath + "-2"));
    }

    [Fact]
    public void Bad_entries_in_a_good_file_are_skipped_and_the_rest_kept()
    {
        // Each bad entry breaks a different rule: 30000000000 is above `int.MaxValue`
        // (2,147,483,647), 1e39 is above the largest float (about 3.4e38), `both` names two kinds,
        // `none` names no kind, and `bare` has no object around its value.
        File.WriteAllText(_dir.FilePath, """
            {
              "version": 1,
              "values": {
                "language": { "int": 1 },
                "wide": { "int": 30000000000 },
                "half": { "int": 1.5 },
                "bool": { "bool": true },
                "bare": 5,
                "both": { "int": 1, "float": 2 },
                "none": { },
                "ScreamVolume": { "float": -0.5 },
                "text": { "float": "loud" },
                "huge": { "float": 1e39 },
                "num": { "string": 12 },
                "PlayerName": { "string": "Ana" }
              }
            }
            """);
        var store = _dir.Open();

        Assert.Equal(1, store.GetInt("language"));
        Assert.Equal(-0.5f, store.GetFloat("ScreamVolume"));
        Assert.Equal("Ana", store.GetString("PlayerName"));
        var skipped = new[] { "wide", "half", "bool", "bare", "both", "none", "text", "huge", "num" };
        foreach (var key in skipped) Assert.False(store.HasKey(key), key);
        // One line has to name each skipped key, so a file with many bad entries does not flood
        // the log.
        var line = Assert.Single(_dir.Log);
        foreach (var key in skipped) Assert.Contains($"\"{key}\"", line.Line);
        Assert.Contains("unknown kind \"bool\"", line.Line);
        // The file stays in place, since single bad entries do not make it broken as a whole.
        Assert.True(File.Exists(_dir.FilePath));
        Assert.False(File.Exists(_dir.AsidePath));
    }

    [Fact]
    public void Changes_reach_the_disk_a_second_after_the_first_one_and_not_before()
    {
        var store = _dir.Open(saveDelaySeconds: 1.0);
        var world = new World(new WorldOptions { Preferences = store });
        world.CreatePersistentObject("Menu").AddComponent<Probe>(p => p.OnUpdate = self =>
        {
            // Written on frame 10, then rewritten with the same value every frame, as the settings slider does.
            if (self.World.Time.FrameCount >= 10) self.World.Prefs.SetFloat("ScreamVolume", -0.2f);
        });

        // The value first changes on frame 10 and the delay of 1 second is 60 frames, so the save
        // is due on frame 70. Frame 69 is the last on which no file may exist. No `Save` call is
        // made: stepping the world drives the timed save.
        world.Run(69, Dt);
        Assert.False(File.Exists(_dir.FilePath));
        Assert.True(store.HasUnsavedChanges);
        world.Step(Dt);
        Assert.True(File.Exists(_dir.FilePath), "saved at frame 70, one second after frame 10");
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(-0.2f, _dir.Open().GetFloat("ScreamVolume"));

        // Rewriting the same value is no change: nothing more is written.
        File.Delete(_dir.FilePath);
        // 200 frames are over three seconds, well past the delay, so a rewrite of the same value
        // that counted as a change would have recreated the deleted file.
        world.Run(200, Dt);
        Assert.False(File.Exists(_dir.FilePath));
    }

    [Fact]
    public void A_value_changed_every_frame_is_still_saved_within_the_delay()
    {
        var store = _dir.Open(saveDelaySeconds: 0.5);
        var world = new World(new WorldOptions { Preferences = store });
        world.CreatePersistentObject("Slider").AddComponent<Probe>(p => p.OnUpdate = self =>
            self.World.Prefs.SetInt("frame", self.World.Time.FrameCount));

        // Half a second is 30 frames, so a change on frame 1 is due on frame 31. A delay restarted
        // by each change would never run out here. The saved value is 31, which shows that the
        // update of a frame runs before the save in that same frame.
        world.Run(30, Dt);
        Assert.False(File.Exists(_dir.FilePath));
        world.Step(Dt);
        // Counted from the first change on frame 1, not from the latest one.
        Assert.Equal(31, _dir.Open().GetInt("frame"));
    }

    [Fact]
    public void Save_writes_at_once_and_a_scene_load_saves_too()
    {
        // With a delay of 100 seconds the timer can't fire within the two frames stepped here, so
        // the writes must come from `Save` and from the scene load.
        var store = _dir.Open(saveDelaySeconds: 100);
        store.SetInt("mapID", 2);
        store.Save();
        Assert.Equal(2, _dir.Open().GetInt("mapID"));

        var world = new World(new WorldOptions { Preferences = store });
        world.Scenes.Register("SinglePlayer", _ => { });
        world.Step(Dt);
        store.SetInt("mapID", 1);
        world.Scenes.LoadScene("SinglePlayer");
        world.Step(Dt);
        Assert.Equal(1, _dir.Open().GetInt("mapID"));
    }

    [Fact]
    public void Saving_leaves_no_temporary_files_and_removes_stale_ones_from_a_crashed_run()
    {
        var stale = Path.Combine(_dir.Folder, "settings.json.4242-deadbeef.tmp");
        var fresh = Path.Combine(_dir.Folder, "settings.json.4343-cafe.tmp");
        File.WriteAllText(stale, "{\"values\":{");
        File.WriteAllText(fresh, "{\"values\":{");
        // File times are set relative to the fixed clock the store judges age by. Left at the real
        // time of writing, their age would depend on the day the test runs.
        File.SetLastWriteTimeUtc(stale, PrefsFolder.Now.UtcDateTime.AddHours(-1));
        File.SetLastWriteTimeUtc(fresh, PrefsFolder.Now.UtcDateTime.AddSeconds(-5));

        var store = _dir.Open();
        for (var i = 0; i < 5; i++)
        {
            store.SetInt("n", i);
            store.Save();
        }

        // A recent one may belong to another copy of the game that is saving right now.
        Assert.Equal(new[] { "settings.json", "settings.json.4343-cafe.tmp" }, _dir.Entries());
        // The last of the five saved values, 0 to 4, is the one on disk.
        Assert.Equal(4, _dir.Open().GetInt("n"));
    }

    [Fact]
    public void The_folder_is_made_when_first_needed()
    {
        var nested = Path.Combine(_dir.Folder, "a", "b");
        var store = new FilePreferenceStore(nested);
        // Opening a store on an absent folder must not create it; the first save makes both
        // missing levels.
        Assert.False(Directory.Exists(nested));
        store.SetInt("x", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(nested).GetInt("x"));
    }

    [Fact]
    public void Failed_saves_are_logged_once_retried_later_and_never_thrown()
    {
        // The obstacle is placed after the store has opened, because one found at opening would be
        // moved aside and the save would then succeed.
        var store = _dir.Open(saveDelaySeconds: 1.0);
        var world = new World(new WorldOptions { Preferences = store });
        // Something (another program, a bad restore) puts a folder where the file goes.
        Directory.CreateDirectory(_dir.FilePath);
        store.SetInt("language", 1);
        store.Save();
        // Twenty seconds give the 5-second retry several chances to fail, yet the error count must
        // stay at one.
        world.Run(60 * 20, Dt);

        var errors = _dir.Log.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains(_dir.FilePath, errors[0].Line);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, store.GetInt("language"));
        // Only the obstructing folder is listed, so failed attempts clean up their temporary
        // files.
        Assert.Equal(new[] { "settings.json" }, _dir.Entries());

        // Once the way is clear the next retry writes the file; a later failure is reported again.
        Directory.Delete(_dir.FilePath);
        // Six seconds are longer than the retry delay of 5, so at least one retry falls after the
        // folder is gone.
        world.Run(60 * 6, Dt);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, _dir.Open().GetInt("language"));
        Assert.Contains(_dir.Log, l => l.Level == LogLevel.Debug && l.Line.Contains("again"));

        File.Delete(_dir.FilePath);
        Directory.CreateDirectory(_dir.FilePath);
        store.SetInt("language", 0);
        store.Save();
        // Success in between resets the once-only reporting, which is why the same failure now
        // counts as a second error.
        Assert.Equal(2, _dir.Log.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Two_copies_of_the_game_on_one_folder_leave_the_last_writers_whole_file()
    {
        // Both stores load before either saves, so `b` never learns of the language that `a` sets.
        // A save writes the store's whole set of values without merging, and `language` is
        // therefore absent afterwards.
        var a = _dir.Open();
        var b = _dir.Open();
        a.SetInt("language", 1);
        a.SetString("PlayerName", "A");
        b.SetString("PlayerName", "B");
        a.Save();
        b.Save();

        var after = _dir.Open();
        Assert.Equal("B", after.GetString("PlayerName"));
        Assert.False(after.HasKey("language"));
        Assert.Empty(_dir.Log);
        Assert.Equal(new[] { "settings.json" }, _dir.Entries());
    }

    [Fact]
    public void Without_its_own_log_the_store_reports_to_the_worlds_log()
    {
        File.WriteAllText(_dir.FilePath, "not json");
        // The broken file is found while the store is constructed, before a world exists, so the
        // message has to be held until the world takes the store. The fixed clock is passed so the
        // stamp matches `AsidePath`.
        var store = new FilePreferenceStore(_dir.Folder, clock: _dir.Clock);
        var world = new World(new WorldOptions { Preferences = store });
        Assert.Single(world.Log.Recent, l => l.Contains("kept as") && l.Contains(_dir.AsidePath));
    }
}
