/*
 * Checks the engine's services: JSON text, the choice of data folder, preferences, atomic file
 * writes, the log, and reading from paths where a player may have left something odd. The Sample
 * types are fixtures whose field order, names and initial values JsonTests compares to the
 * character. Paths, Preferences and Log are reached through static members, so a test redirects
 * them, queries, and then redirects them again, and the order of those calls matters.
 * RegularFileTests instead builds its cases in a temporary folder and hands the path straight to
 * the reader.
 */
using System.Numerics;
using System.Text;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.Tests;

/// <summary>
/// Written to JSON as the underlying number, so the order of the members is part of the expected
/// text: Second appears as 1, and reading 0 gives First.
/// </summary>
public enum SampleKind { First, Second }

/// <summary>
/// b stands before a on purpose of the order check: a writer that sorted names would give
/// {"a":2,"b":1} and fail.
/// </summary>
public class SampleInner
{
    public int b = 1;
    public int a = 2;
}

/// <summary>
/// The initial values do double duty: they are what SampleJson spells out, and what a key absent
/// from the input must leave behind. Changing, adding or reordering a field means changing
/// SampleJson too.
/// </summary>
public class SampleRecord
{
    public int zeta = 3;
    public string Alpha = "城市";
    public float mid = 0.5f;
    public Vector3 Pos = new(1, 2.5f, -3);
    public Vector2 Node = new(4, 5);
    public List<SampleInner> Items = new() { new SampleInner() };
    public SampleKind Kind = SampleKind.Second;
    public long Big = 1234567890123;
    public bool Flag = true;
    public int[] Arr = { 1, 2 };
}

public class SampleBase
{
    public int first = 1;
}

/// <summary>
/// Of these members just the public field second may reach the JSON; the computed property, the
/// settable property, the private field and the method must stay out.
/// </summary>
public class SampleDerived : SampleBase
{
    public int second = 2;
    public int Doubled => second * 2;
    public string Label { get; set; } = "not a field";
    private int _hidden = 9;
    public int Hidden() => _hidden;
}

public class JsonTests
{
    private const string SampleJson =
        "{\"zeta\":3,\"Alpha\":\"城市\",\"mid\":0.5,\"Pos\":{\"x\":1,\"y\":2.5,\"z\":-3},\"Node\":{\"x\":4,\"y\":5}," +
        "\"Items\":[{\"b\":1,\"a\":2}],\"Kind\":1,\"Big\":1234567890123,\"Flag\":true,\"Arr\":[1,2]}";

    [Fact]
    public void Public_fields_are_written_compactly_in_declaration_order_under_their_exact_names()
    {
        Assert.Equal(SampleJson, Json.Serialize(new SampleRecord()));
    }

    [Fact]
    public void Bytes_are_utf8_without_a_byte_order_mark()
    {
        var bytes = Json.SerializeUtf8(new SampleRecord());
        // A byte order mark would put 0xEF here ahead of the opening brace.
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Equal(SampleJson, Encoding.UTF8.GetString(bytes));
        Assert.Empty(Json.Utf8NoBom.GetPreamble());
    }

    [Fact]
    public void Only_fields_are_written_base_class_fields_first()
    {
        Assert.Equal("{\"first\":1,\"second\":2}", Json.Serialize(new SampleDerived()));
    }

    [Fact]
    public void Reading_takes_known_keys_ignores_unknown_ones_and_leaves_absent_ones_as_new()
    {
        // Covers several rules at once: Pos lacks y and has a stray w, "unknown" holds nested
        // values that must be skipped whole, the keys are out of declaration order, and Alpha and
        // Node are absent.
        var text = "{\"Pos\":{\"x\":7,\"z\":1.5,\"w\":3},\"unknown\":[1,{\"a\":2}],\"Kind\":0,\"Items\":[{\"a\":9}],\"zeta\":-1}";
        var r = Json.Deserialize<SampleRecord>(text)!;
        Assert.Equal(-1, r.zeta);
        // A vector is built afresh from its own keys, so the missing y becomes 0 and not the 2.5
        // that SampleRecord starts with.
        Assert.Equal(new Vector3(7, 0, 1.5f), r.Pos);
        Assert.Equal(SampleKind.First, r.Kind);
        // The list read replaces the initial one; appending to it would leave two items. The
        // element is a new SampleInner, so its absent b keeps the initial 1.
        Assert.Equal(9, Assert.Single(r.Items).a);
        Assert.Equal(1, r.Items[0].b);
        Assert.Equal("城市", r.Alpha);
        Assert.Equal(new Vector2(4, 5), r.Node);
        // Keys match by exact case: "ZETA" counts as unknown and zeta stays at 3.
        Assert.Equal(3, Json.Deserialize<SampleRecord>("{\"ZETA\":5}")!.zeta);
    }

    [Fact]
    public void Round_trip_through_bytes_with_or_without_a_byte_order_mark()
    {
        // Picks values that lose something easily: floats without an exact decimal form, and
        // quotes that need escaping inside a string.
        var original = new SampleRecord { zeta = 42, Pos = new Vector3(-0.1f, 1e-3f, 12345.678f), Alpha = "名字 \"quoted\"" };
        var bytes = Json.SerializeUtf8(original);
        var withBom = Encoding.UTF8.GetPreamble().Concat(bytes).ToArray();
        foreach (var b in new[] { bytes, withBom })
        {
            var back = Json.Deserialize<SampleRecord>(b)!;
            // SampleRecord defines no equality of its own, so two objects are compared through
            // their JSON text.
            Assert.Equal(Json.Serialize(original), Json.Serialize(back));
        }
    }
}

/// <summary>
/// Environment variables belong to the whole process, so the values found are saved when the test
/// object is built and put back in Dispose. xUnit builds a new object for each case, which keeps
/// one row from leaking into the next.
/// </summary>
public class PathsTests : IDisposable
{
    private static readonly string[] Vars = { "KESTROVE_DATA_DIR", "XDG_DATA_HOME", "HOME" };
    private readonly Dictionary<string, string?> _saved = Vars.ToDictionary(v => v, Environment.GetEnvironmentVariable);
    private readonly string? _savedOverride = Paths.DataDirectoryOverride;

    public void Dispose()
    {
        // A variable that was not set was saved as null, and setting null removes it again.
        foreach (var (k, v) in _saved) Environment.SetEnvironmentVariable(k, v);
        Paths.DataDirectoryOverride = _savedOverride;
    }

    /// <summary>
    /// The order is override, KESTROVE_DATA_DIR, XDG_DATA_HOME, then HOME, and both null and empty
    /// pass on to the next. The first two are used as given, less a trailing slash; XDG_DATA_HOME
    /// gets "kestrove" appended and HOME gets ".local/share/kestrove".
    /// </summary>
    [Theory]
    [InlineData("/tmp/k-override", "/tmp/k-env", "/tmp/k-xdg", "/tmp/k-home", "/tmp/k-override")]
    [InlineData(null, "/tmp/k-env", "/tmp/k-xdg", "/tmp/k-home", "/tmp/k-env")]
    [InlineData("", "/tmp/k-env/", "/tmp/k-xdg", "/tmp/k-home", "/tmp/k-env")]
    [InlineData(null, null, "/tmp/k-xdg", "/tmp/k-home", "/tmp/k-xdg/kestrove")]
    [InlineData(null, "", "/tmp/k-xdg", "/tmp/k-home", "/tmp/k-xdg/kestrove")]
    [InlineData(null, null, null, "/tmp/k-home", "/tmp/k-home/.local/share/kestrove")]
    [InlineData(null, null, "", "/tmp/k-home", "/tmp/k-home/.local/share/kestrove")]
    public void Persistent_data_folder_is_the_first_one_given(string? overrideDir, string? env, string? xdg, string home, string expected)
    {
        Paths.DataDirectoryOverride = overrideDir;
        Environment.SetEnvironmentVariable("KESTROVE_DATA_DIR", env);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("HOME", home);
        Assert.Equal(expected, Paths.PersistentDataPath);
    }

    [Fact]
    public void A_relative_folder_is_made_absolute()
    {
        // The expected base is the current directory of the process, so a test that changed it
        // between these two lines would break the comparison.
        Paths.DataDirectoryOverride = "some/relative/dir";
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "some/relative/dir"), Paths.PersistentDataPath);
    }
}

public class StorageTests : EngineTest
{
    [Fact]
    public void Preferences_are_kept_in_a_json_file_in_the_data_folder()
    {
        Preferences.SetInt("volume", 7);
        Preferences.SetString("name", "小镇");
        Preferences.SetFloat("zoom", 1.5f);
        // The setters alone must have produced the file: no save call comes before this check.
        var file = Path.Combine(DataDir, "prefs.json");
        Assert.True(File.Exists(file));

        // read back from the file after the cache has looked elsewhere
        var other = Directory.CreateTempSubdirectory("kestrove-prefs-").FullName;
        Paths.DataDirectoryOverride = other;
        // This query is a needed step, not just a check: it makes Preferences look in the other
        // folder, so that the reads further down have to come from the file on disk and not from
        // values still in memory.
        Assert.False(Preferences.HasKey("volume"));
        Paths.DataDirectoryOverride = DataDir;
        Directory.Delete(other, true);

        Assert.Equal(7, Preferences.GetInt("volume"));
        Assert.Equal("小镇", Preferences.GetString("name"));
        Assert.Equal(1.5f, Preferences.GetFloat("zoom"));
        Assert.Equal(-1, Preferences.GetInt("missing", -1));
        // "name" holds a string, so asking for an int gives the fallback instead of throwing.
        Assert.Equal(-1, Preferences.GetInt("name", -1));
        Preferences.DeleteKey("volume");
        Assert.False(Preferences.HasKey("volume"));
    }

    [Fact]
    public void Unreadable_preferences_start_empty_with_a_warning()
    {
        var other = Directory.CreateTempSubdirectory("kestrove-prefs-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(other, "prefs.json"), "{not json");
            // Clearing comes before the switch of folder, so a warning found below can only stem
            // from loading the broken file.
            Log.ClearRecent();
            Paths.DataDirectoryOverride = other;
            Assert.False(Preferences.HasKey("anything"));
            Assert.Equal(3, Preferences.GetInt("anything", 3));
            Assert.True(Log.Contains("preferences", LogSeverity.Warning));
        }
        finally
        {
            // The override leaves the folder before the folder is deleted, so later queries do not
            // look in a place that is gone.
            Paths.DataDirectoryOverride = DataDir;
            Directory.Delete(other, true);
        }
    }

    /// <summary>
    /// Float and int are judged separately. 4e9 fits a float but exceeds the int maximum of
    /// 2147483647, so GetFloat returns it while GetInt falls back to 9; 2.5 likewise is a fine
    /// float but no int.
    /// </summary>
    [Theory]
    [InlineData("big", 9f, 9)]          // beyond any float: the fallback, not an infinity
    [InlineData("word", 9f, 9)]
    [InlineData("half", 2.5f, 9)]       // no whole number
    [InlineData("three", 3f, 3)]
    [InlineData("huge", 4e9f, 9)]       // beyond an int
    public void A_value_of_the_wrong_kind_or_out_of_range_reads_as_the_fallback(string key, float asFloat, int asInt)
    {
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), """{"big":1e400,"word":"x","half":2.5,"three":3,"huge":4e9}""");
        Paths.DataDirectoryOverride = Path.Combine(DataDir, "elsewhere"); // forget what was read before
        // The folder "elsewhere" is not created by the test, so this also shows that a missing
        // folder reads as having no keys.
        Assert.False(Preferences.HasKey(key));
        Paths.DataDirectoryOverride = DataDir;
        Assert.Equal(asFloat, Preferences.GetFloat(key, 9f));
        Assert.Equal(asInt, Preferences.GetInt(key, 9));
    }

    [Fact]
    public void Atomic_write_replaces_the_file_and_keeps_the_old_one_as_backup()
    {
        // The test does not create "sub"; WriteAtomic has to make the folder itself.
        var path = Path.Combine(DataDir, "sub", "city.data");
        var backup = path + ".bak";
        SafeFile.WriteAtomic(path, "one"u8, backup);
        Assert.Equal("one", File.ReadAllText(path));
        // There was no earlier file to keep, so the first write leaves no backup. The second one
        // finds "one" in place and moves that content to the .bak file.
        Assert.False(File.Exists(backup));
        SafeFile.WriteAtomic(path, "two"u8, backup);
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(backup));
        // An exact listing shows that no temporary file stays behind. The names are sorted because
        // GetFiles promises no order.
        Assert.Equal(new[] { "city.data", "city.data.bak" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Log_lines_go_to_the_log_file_in_the_data_folder_with_their_severity()
    {
        Log.ClearRecent();
        Log.Info("city opened");
        Log.Warning("UI 文件Prefabs/UI/Nope不存在~");
        Log.Error("lost house config");
        // Lines may still sit in a buffer, so they are flushed before the file is read from
        // outside.
        Log.Flush();
        var file = Path.Combine(DataDir, "kestrove.log");
        Assert.Equal(file, Log.FilePath);
        string text;
        // The log may still have the file open for writing. Sharing both read and write lets this
        // reader in beside it, where a stricter share mode could be refused.
        using (var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(s, Encoding.UTF8))
            text = reader.ReadToEnd();
        Assert.Contains("[info] city opened", text);
        Assert.Contains("[warning] UI 文件Prefabs/UI/Nope不存在~", text);
        Assert.Contains("[error] lost house config", text);
        Assert.True(Log.Contains("lost house config", LogSeverity.Error));
        Assert.False(Log.Contains("lost house config", LogSeverity.Warning));
        // Needs the exact sequence, oldest first, which is why ClearRecent runs at the top of the
        // test.
        Assert.Equal(new[] { LogSeverity.Info, LogSeverity.Warning, LogSeverity.Error }, Log.Recent.Select(e => e.Severity));
    }

    [Fact]
    public void Console_gets_info_on_standard_output_and_warnings_on_standard_error()
    {
        var file = Log.FilePath;
        var (stdout, stderr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        try
        {
            Console.SetOut(o);
            Console.SetError(e);
            // The writers are swapped before this call, so the test holds whether Log picks up the
            // console here or at each line.
            Log.Configure(console: true, file);
            Log.Debug("quiet detail");
            Log.Info("city opened");
            Log.Warning("road has no model");
        }
        finally
        {
            // Console output is switched off before the real writers return, and the log goes back
            // to the file it had.
            Log.Configure(console: false, file);
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        Assert.Contains("[info] city opened", o.ToString());
        Assert.DoesNotContain("road has no model", o.ToString());
        Assert.Contains("[warning] road has no model", e.ToString());
        // Debug lines reach neither console stream, yet the next check finds them among the recent
        // entries.
        Assert.DoesNotContain("quiet detail", o.ToString() + e.ToString());
        Assert.True(Log.Contains("quiet detail", LogSeverity.Debug));
    }

    [Fact]
    public void A_full_disk_under_the_log_never_throws_into_the_game_not_even_at_the_flush_at_exit()
    {
        var file = Log.FilePath;
        var stderr = Console.Error;
        var console = new StringWriter();
        try
        {
            Console.SetError(console);
            // Every write to this device fails with "no space left on device".
            Log.Configure(console: false, "/dev/full");
            // Logging, flushing and letting go of the device must each return normally; an
            // exception from one of them would fail the test.
            for (int i = 0; i < 3; i++) Log.Info("line " + i + " of a game on a full disk");
            Log.Flush();
            Log.Configure(console: false, null);
        }
        finally
        {
            Console.SetError(stderr);
            Log.Configure(console: false, file);
        }
        // The trouble is reported on standard error even though console output is off, and the
        // lines themselves remain available in memory.
        Assert.Contains("cannot be written", console.ToString());
        Assert.True(Log.Contains("line 2 of a game on a full disk"));
    }

    [Fact]
    public void Quoted_file_content_is_cut_to_a_few_hundred_characters()
    {
        Assert.Equal("short", Log.Quote("short"));
        var cut = Log.Quote(new string('x', 1_000_000));
        Assert.True(cut.Length < 300, cut);
        // The suffix gives the length of the whole text, not of the piece that was kept.
        Assert.EndsWith("(1000000 characters)", cut);
        // A pair of surrogates at the cut is not split.
        Assert.DoesNotContain('\uD83D', Log.Quote(new string('a', 199) + "\uD83D\uDE00" + new string('b', 100)));
    }

    [Fact]
    public void A_large_log_is_moved_aside_when_it_is_next_opened_and_a_small_one_is_kept()
    {
        var file = Path.Combine(DataDir, "rotate", "kestrove.log");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // RotateBytes is shared by the whole process, so it is remembered here and restored in the
        // finally block.
        long limit = Log.RotateBytes;
        try
        {
            Log.RotateBytes = 1000;
            // The file has 990 bytes. "[info] first line" with its line end adds at least 18,
            // giving 1008 or more, so the limit is passed by that line and the move is due at the
            // next opening.
            File.WriteAllText(file, new string('x', 989) + "\n"); // just under the limit: kept, and the next line takes it over
            Log.Configure(console: false, file);
            Log.Info("first line");
            // Configuring no file closes the log, so the checks and the next opening see finished
            // content.
            Log.Configure(console: false, null);
            Assert.False(File.Exists(file + ".1"));

            Log.Configure(console: false, file);
            Log.Info("after the move");
            Log.Configure(console: false, null);
            Assert.Contains("first line", File.ReadAllText(file + ".1"));
            Assert.DoesNotContain("first line", File.ReadAllText(file));
            Assert.Contains("after the move", File.ReadAllText(file));

            // A long session passes the limit while the file is open: it moves aside without a restart.
            Log.Configure(console: false, file);
            // Even without a time stamp these lines come to about 1300 bytes, enough to cross the
            // limit of 1000 at least once.
            for (int i = 0; i < 40; i++) Log.Info($"line {i} of a long session");
            // The extra 100 leaves room for the one line that crosses the limit before the move
            // happens.
            Assert.True(new FileInfo(file).Length < 1000 + 100, "the open log was moved aside once it passed the limit");
            // Where the last line ends up depends on when the move fell, so both files are
            // searched together.
            Assert.Contains("line 39 of a long session", File.ReadAllText(file) + File.ReadAllText(file + ".1"));
            Log.Configure(console: false, null);
        }
        finally
        {
            Log.RotateBytes = limit;
        }
    }
}
/// <summary>Only plain files are read, whatever a player leaves in a file's place.</summary>
public class RegularFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrove-files-").FullName;

    public void Dispose()
    {
        // A leftover that cannot be removed should not turn a passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The wording of each first value is matched by the switch in the test, so the two must change
    /// together. "nothing" has no case there: the path is simply left empty.
    /// </summary>
    public static TheoryData<string, ReadOutcome> Places => new()
    {
        { "a plain file", ReadOutcome.Read },
        { "nothing", ReadOutcome.Missing },
        { "a folder", ReadOutcome.NotOpened },
        { "a pipe", ReadOutcome.NotOpened },
        { "a device", ReadOutcome.NotOpened },
        { "a link to a plain file", ReadOutcome.Read },
        { "a file past the limit", ReadOutcome.TooLarge },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void What_is_read_depends_on_what_lies_at_the_path(string what, ReadOutcome expected)
    {
        var path = Path.Combine(_dir, "city.data");
        switch (what)
        {
            case "a plain file": File.WriteAllText(path, "{}"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // Waits for mkfifo to finish so that the pipe exists before the read. Opening a pipe
            // with no writer would normally block, so a wrong answer here could hang the test.
            case "a pipe": System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(); break;
            // The path is a link to an endless device, while the next case links to a plain file.
            // The link is followed and its target decides.
            case "a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to a plain file":
                File.WriteAllText(path + ".real", "{}");
                File.CreateSymbolicLink(path, path + ".real");
                break;
            // One byte over the limit of 100 passed to TryRead.
            case "a file past the limit": File.WriteAllBytes(path, new byte[101]); break;
        }

        var outcome = RegularFile.TryRead(path, 100, out var bytes, out var error);

        Assert.True(expected == outcome, $"{what}: {outcome} ({error})");
        // Bytes must be empty, not null, when nothing was read, because GetString throws on null.
        Assert.Equal(outcome == ReadOutcome.Read ? "{}" : "", Encoding.UTF8.GetString(bytes));
        if (outcome != ReadOutcome.Read) Assert.NotEmpty(error);
    }
}
