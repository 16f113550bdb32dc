/*
 * Checks that saving and loading the player's city loses as little as possible when a save is cut
 * short, the disk fails, or the profile or its backup is damaged, missing or impossible to open.
 * Save failures are staged through the static hook ProfileFile.Checkpoint, which is asked at each
 * step of a save; load failures are staged by writing files before StartWorld or StartCity. The
 * tests then compare the city in memory, the files left in the data folder and the log. A test
 * that sets the hook must clear it before it expects a save to go through.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.profile;

namespace Kestrove.Game.Tests;

/// <summary>The player's city survives crashes during a save, failing disks and broken files.</summary>
public class ProfileSafetyTests : CityTest
{
    /// <summary>A store with an old city (Gold 111) saved on disk and a newer one (Gold 222) in memory.</summary>
    private GameDataManager OldOnDiskNewInMemory()
    {
        // The step after the start lets the first-run profile with Gold 50000 reach the disk.
        // Saving 111 then pushes that one into the backup, so three values tell the versions
        // apart: 50000 in the backup, 111 in the profile and 222 in memory.
        StartWorld();
        var store = GameDataManager.Instance;
        Host.Step();
        store.KestroveData.Gold = 111;
        store.SaveProfileSync();
        store.KestroveData.Gold = 222;
        return store;
    }

    /// <summary>
    /// The second value is the Gold the profile must hold after the crash. Up to TempFlushed only
    /// the temporary file has been touched, so it is 111; from BackupLinked on the new city is
    /// already in place, so it is 222.
    /// </summary>
    [Theory]
    [InlineData(SaveStep.TempCreated, 111)]
    [InlineData(SaveStep.TempPartlyWritten, 111)]
    [InlineData(SaveStep.TempWritten, 111)]
    [InlineData(SaveStep.TempFlushed, 111)]
    [InlineData(SaveStep.BackupLinked, 222)]
    [InlineData(SaveStep.Replaced, 222)]
    public void A_crash_at_any_step_of_a_save_leaves_the_old_or_the_new_city_readable(SaveStep crashAt, int goldOnDisk)
    {
        var store = OldOnDiskNewInMemory();
        var backups = new List<bool>();
        // Returning false stops the save at that step, as a crash would, and leaves its files
        // lying there. Readability is only noted here and asserted after the save, because an
        // exception thrown from the hook would run through the save itself.
        ProfileFile.Checkpoint = step =>
        {
            backups.Add(GameDataManager.TryRead(BackupPath, out _, out _));
            return step != crashAt;
        };

        store.SaveProfileSync();
        // The hook is static and would cut the later save in this test short as well.
        ProfileFile.Checkpoint = null;

        Assert.Equal(SaveResult.Interrupted, store.LastSaveResult);
        Assert.Equal(goldOnDisk, ReadProfileFile().Gold);
        Assert.All(backups, readable => Assert.True(readable, "a step without a readable backup"));
        Assert.True(GameDataManager.TryRead(BackupPath, out var backup, out _), "no backup after the crash");
        // Until the new backup takes its name in one rename, the old one stands.
        Assert.Equal(crashAt == SaveStep.Replaced ? 111 : 50000, backup.Gold);

        // The next run of the game finds that city, whatever the crash left beside it.
        StartWorld();
        Assert.Equal(goldOnDisk, City.Gold);
        City.Gold = 333;
        GameDataManager.Instance.SaveProfileSync();
        Assert.Equal(333, ReadProfileFile().Gold);
        // The crash may have left a temporary file behind; a completed save must leave none.
        Assert.False(File.Exists(ProfileFile.TempPathOf(ProfilePath)));
    }

    [Theory]
    [InlineData(SaveStep.TempCreated)]
    [InlineData(SaveStep.TempPartlyWritten)]
    [InlineData(SaveStep.TempFlushed)]
    public void A_failing_disk_keeps_the_old_file_logs_an_error_and_the_game_goes_on(SaveStep failAt)
    {
        var store = OldOnDiskNewInMemory();
        var oldBytes = File.ReadAllBytes(ProfilePath);
        // An exception stands for a disk error, while returning false stands for a crash. Here the
        // game lives on, so the save has to report Failed and clean up after itself.
        ProfileFile.Checkpoint = step => step == failAt ? throw new IOException("No space left on device") : true;

        store.SaveProfileSync();

        Assert.Equal(SaveResult.Failed, store.LastSaveResult);
        // Compared byte by byte, so even a rewrite with the same content in another form would
        // show.
        Assert.Equal(oldBytes, File.ReadAllBytes(ProfilePath));
        // In contrast to a crash, a failed save removes its own temporary file.
        Assert.False(File.Exists(ProfileFile.TempPathOf(ProfilePath)));
        Assert.True(Log.Contains("No space left on device", LogSeverity.Error));
        Assert.Equal(222, store.KestroveData.Gold);
        Host.Step(2);

        ProfileFile.Checkpoint = null;
        // With the disk working again, one more gold gives 222 + 1 = 223 on disk. The failed save
        // therefore neither rolled the city back nor blocked later saves.
        store.UpdateResource(ResourceType.GOLD, 1);
        Assert.Equal(223, ReadProfileFile().Gold);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_fails_the_save_without_an_exception()
    {
        var store = OldOnDiskNewInMemory();
        var blocker = Path.Combine(DataDir, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        // A path below a regular file can never be created, whatever rights the test runs with.
        store.defaultFilePath = Path.Combine(blocker, "default_city.data");

        store.UpdateResource(ResourceType.GOLD, 5);

        Assert.Equal(SaveResult.Failed, store.LastSaveResult);
        // The change stays in memory, 222 + 5 = 227, although it could not be written.
        Assert.Equal(227, store.KestroveData.Gold);
        Assert.True(Log.Contains("cannot be written", LogSeverity.Error));
        Assert.Equal(111, ReadProfileFile().Gold);
    }

    /// <summary>
    /// Contents that yield no city at all, so the whole file is set aside. "null" belongs here
    /// because it is valid JSON but holds no record. Single bad values inside a readable file are
    /// the matter of OddGold.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not json", Encoding.UTF8.GetBytes("{not json") },
        { "empty", Array.Empty<byte>() },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "cut off", Encoding.UTF8.GetBytes("{\"CreateTime\":1,\"CityID\":\"1\",\"Buildings\":[{\"Id\":3,\"Conf") },
        { "binary", new byte[] { 0x00, 0xFF, 0xFE, 0x13, 0x37 } },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_profile_is_kept_aside_logged_and_a_new_city_starts(string what, byte[] content)
    {
        File.WriteAllBytes(ProfilePath, content);

        StartCity();
        Host.Step();

        var aside = Directory.GetFiles(DataDir, "default_city.data.broken-*");
        Assert.True(aside.Length == 1, what);
        // The player's bytes must survive unchanged, since the new city takes over the profile's
        // name.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.True(Log.Contains("cannot be read", LogSeverity.Error), what);
        Assert.Equal((50000, 10), (City.Gold, City.Level));
        Assert.Equal(50000, ReadProfileFile().Gold);
    }

    [Fact]
    public void A_broken_profile_with_a_good_backup_restores_the_backup()
    {
        File.WriteAllText(ProfilePath, "{\"Gold\":12,");
        File.WriteAllText(BackupPath, "{\"Gold\":777,\"Name\":\"Backed up\"}");

        StartCity();

        Assert.Equal((777, "Backed up"), (City.Gold, City.Name));
        Assert.True(Log.Contains("restored from the backup", LogSeverity.Warning));
        // No frame has been stepped yet, so the restored city is written back during the start
        // itself and not by a later save.
        Assert.Equal(777, ReadProfileFile().Gold);
        Assert.Single(Directory.GetFiles(DataDir, "default_city.data.broken-*"));
    }

    [Fact]
    public void A_profile_the_player_deleted_starts_a_new_city_and_the_old_backup_is_kept_aside()
    {
        // A backup without a profile means that the player removed the city. It must not come
        // back, in contrast to a profile that is there but broken.
        File.WriteAllText(BackupPath, "{\"Gold\":555,\"Name\":\"Old Town\"}");

        StartCity();
        Host.Step();

        Assert.Equal((50000, ""), (City.Gold, City.Name));
        Assert.Equal(50000, ReadProfileFile().Gold);
        var kept = Assert.Single(Directory.GetFiles(DataDir, "default_city.data.bak.old-*"));
        Assert.Equal("{\"Gold\":555,\"Name\":\"Old Town\"}", File.ReadAllText(kept));
        // Saves of the new city never write over the old one.
        GameDataManager.Instance.SaveProfileSync();
        GameDataManager.Instance.SaveProfileSync();
        Assert.Equal("{\"Gold\":555,\"Name\":\"Old Town\"}", File.ReadAllText(kept));
    }

    [Fact]
    public void Broken_profile_and_broken_backup_are_both_kept_and_a_new_city_starts()
    {
        File.WriteAllText(ProfilePath, "garbage");
        File.WriteAllText(BackupPath, "more garbage");
        StartWorld();
        Host.Step();
        Assert.Equal(50000, City.Gold);
        // The pattern matches both names, so the count of 2 covers the profile and its backup.
        Assert.Equal(2, Directory.GetFiles(DataDir, "*.broken-*").Length);
    }

    [Fact]
    public void LoadProfileSync_of_an_unreadable_file_keeps_the_city_in_memory()
    {
        StartWorld();
        var store = GameDataManager.Instance;
        // A value found in no file, so its survival shows that the failed load replaced nothing.
        store.KestroveData.Gold = 4321;
        File.WriteAllText(ProfilePath, "{oops");
        store.LoadProfileSync();
        Assert.Equal(4321, store.KestroveData.Gold);
        Assert.True(Log.Contains("the city in memory is kept", LogSeverity.Error));
    }

    [Fact]
    public void A_save_never_leaves_the_folder_without_a_backup_not_even_for_a_moment()
    {
        var store = OldOnDiskNewInMemory();
        Assert.True(File.Exists(BackupPath));
        // Watcher events arrive on other threads, hence the concurrent queues.
        var removed = new ConcurrentQueue<string>();
        var arrived = new ConcurrentQueue<string>();
        // Polling could miss a gap of a few microseconds between two file operations; the watcher
        // reports every name that goes away or appears.
        using var watcher = new FileSystemWatcher(DataDir) { NotifyFilter = NotifyFilters.FileName };
        watcher.Deleted += (_, e) => removed.Enqueue(e.Name ?? "");
        watcher.Renamed += (_, e) => arrived.Enqueue(e.Name ?? "");
        watcher.Created += (_, e) => arrived.Enqueue(e.Name ?? "");
        watcher.EnableRaisingEvents = true;

        // Saves 300 to 304. Each one turns the profile before it into the backup, so at the end
        // the profile holds 304 and the backup 303.
        for (int i = 0; i < 5; i++)
        {
            store.KestroveData.Gold = 300 + i;
            store.SaveProfileSync();
        }

        // The folder's events come in a moment later; the last save's rename onto the profile comes last.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (arrived.Count(n => n == "default_city.data") < 5 && DateTime.UtcNow < deadline) Thread.Sleep(20);
        // Leaves a little time for stray events, so that a late deletion or a sixth arrival would
        // still be counted.
        Thread.Sleep(100);
        Assert.Equal(5, arrived.Count(n => n == "default_city.data"));
        Assert.DoesNotContain("default_city.data.bak", removed);
        Assert.True(GameDataManager.TryRead(BackupPath, out var backup, out _) && backup.Gold == 303);
    }

    // ---------------------------------------------------------------- files with bad values

    private const string Cottage = "{\"Id\":100001,\"ConfigId\":101,\"Level\":1,\"Type\":1,\"StartNode\":{\"x\":10,\"y\":24},\"ModelScale\":{\"x\":1,\"y\":1,\"z\":1}}";

    /// <summary>
    /// Works by text replacement on Cottage. If the id or the coordinates there are written
    /// differently, Replace finds nothing and every home gets the same id or place.
    /// </summary>
    private static string Home(int id, int x, int z) => Cottage.Replace("100001", id.ToString()).Replace("\"x\":10,\"y\":24", $"\"x\":{x},\"y\":{z}");

    /// <summary>A new home dragged in from the build menu and confirmed with Enter.</summary>
    private GameItem ConfirmNewHome(int x, int z)
    {
        var home = GameItemManager.Instance!.AddItem(new MapNode(x, z), GameItemType.Building, 101, true)!;
        // The new item lives through one frame before the key is pressed, and the second step lets
        // the game handle the key. Confirming also saves the city, which several tests rely on.
        Host.Step();
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.False(home.IsNewbie);
        return home;
    }

    /// <summary>
    /// Numbers out of range go to the nearest limit, so 2147483648 becomes 2147483647; a fraction
    /// loses its decimals, 12.7 becoming 12; what is no number becomes 0, not the 50000 of a new
    /// city. A copy is kept exactly where something was lost: 50000.0 and "777" give their full
    /// value, so they need none.
    /// </summary>
    public static TheoryData<string, string, int, bool> OddGold => new()
    {
        // how the file writes Gold, what the city reads, whether a copy of the file as it was is kept
        { "50000.0", "a whole number with a point", 50000, false },
        { "2147483648", "one past the largest", int.MaxValue, true },
        { "-1e400", "beyond any number", int.MinValue, true },
        { "12.7", "a fraction", 12, true },
        { "\"777\"", "a number in quotes", 777, false },
        { "\"lots\"", "a text", 0, true },
        { "[1,2]", "a list", 0, true },
        { "null", "nothing", 0, true },
    };

    [Theory]
    [MemberData(nameof(OddGold))]
    public void A_value_of_the_wrong_type_or_range_costs_that_value_at_most_and_the_city_comes_up(string gold, string what, int expected, bool copyKept)
    {
        // The other fields show that the damage stays with Gold. Level is 12 because a start
        // raises lower levels to 10, which would hide whether the file's value was read.
        // CreateTime is written with an exponent on purpose and must come out as 1700000000.
        WriteProfile("{\"CreateTime\":1.7e9,\"Gold\":" + gold + ",\"Name\":\"Kept\",\"Level\":12,\"Buildings\":[" + Cottage + "]}");

        StartCity();
        Host.Step();

        Assert.True(expected == City.Gold, $"{what}: Gold {City.Gold}");
        Assert.Equal(("Kept", 12, 1_700_000_000L), (City.Name, City.Level, City.CreateTime));
        Assert.Contains(100001, GameItemManager.Instance!.items.Keys);
        Assert.True(File.Exists(ProfilePath), "the profile stays where it is");
        var copies = Directory.GetFiles(DataDir, "default_city.data.broken-*");
        Assert.True(copyKept == (copies.Length == 1), $"{what}: {copies.Length} copies");
        if (copyKept)
        {
            Assert.Contains("\"Gold\":" + gold, File.ReadAllText(copies[0]));
            Assert.True(Log.Contains("Gold", LogSeverity.Warning), what);
        }
    }

    [Fact]
    public void One_building_that_cannot_be_read_is_kept_in_the_profile_as_it_is_and_the_rest_of_the_city_comes_up()
    {
        // Written in exactly the form the file uses, because the test later looks for this text
        // unchanged. A bad value in a building keeps the whole building out of play, whereas a bad
        // Gold costs only itself.
        const string broken = "{\"Id\":100002,\"ConfigId\":101,\"Level\":\"two\",\"Type\":1,\"StartNode\":{\"x\":14,\"y\":24}}";
        WriteProfile("{\"Gold\":1234,\"Buildings\":[" + Home(100001, 10, 24) + "," + broken + "," + Home(100003, 18, 24) + "]}");

        StartCity();
        Host.Step();

        Assert.Equal(1234, City.Gold);
        var items = GameItemManager.Instance!.items;
        Assert.Equal(new[] { 100001, 100003 }, items.Keys.Order());
        // The broken home must not take up its place on the map either.
        Assert.Null(GameMapManager.Instance!.GetNode(14, 24).Item);
        Assert.True(Log.Contains("\"Level\":\"two\"", LogSeverity.Warning));
        // No copy is needed, since the record itself stays in the profile.
        Assert.Empty(Directory.GetFiles(DataDir, "*.broken-*"));

        // The city changes and is saved: the record goes back into the file as the file held it.
        var home = ConfirmNewHome(24, 30);
        Assert.Contains(broken, ReadProfileText());
        Assert.Equal(new[] { 100001, 100002, 100003, home.Id }.Order(), ReadProfileFile().Buildings.Select(b => b.Id).Order());

        // A second start reads a file written by the game itself, which shows that the record
        // outlives more than one round of loading and saving.
        RestartCity();
        Host.Step();
        Assert.Equal(new[] { 100001, 100003, home.Id }.Order(), GameItemManager.Instance!.items.Keys.Order());
        Assert.Contains(broken, ReadProfileText());
    }

    // ---------------------------------------------------------------- files that cannot be opened

    public static TheoryData<string> Unopenable()
    {
        // In each case the path is taken, but by something the game must neither read nor replace.
        var cases = new TheoryData<string> { "a folder", "a pipe", "a device" };
        // Permissions do not hold the superuser back.
        if (!Environment.IsPrivilegedProcess) cases.Add("no permission");
        return cases;
    }

    [Theory]
    [MemberData(nameof(Unopenable))]
    public void A_profile_that_cannot_be_opened_is_left_alone_and_no_save_goes_over_it(string what)
    {
        // A good backup lies ready, but it must not be used: the city below starts with 50000, not
        // 555. The profile may be intact, so restoring would pass over it.
        File.WriteAllText(BackupPath, "{\"Gold\":555}");
        Thread? unblocker = null;
        switch (what)
        {
            case "a folder":
                Directory.CreateDirectory(ProfilePath);
                // Content in the folder shows later that nothing in it was removed or replaced.
                File.WriteAllText(Path.Combine(ProfilePath, "mine.txt"), "mine");
                break;
            case "a pipe":
                Process.Start("mkfifo", ProfilePath).WaitForExit();
                // Should the game open the pipe, it waits for a writer: this one lets it go after a while.
                unblocker = new Thread(() =>
                {
                    Thread.Sleep(1500);
                    // Shared, so the two ends of the pipe never meet on the runtime's own file lock.
                    using (new FileStream(ProfilePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                }) { IsBackground = true };
                unblocker.Start();
                break;
            case "a device":
                // Replacing the profile by a rename would swap the link for a regular file, so the
                // test checks the link's target at the end.
                File.CreateSymbolicLink(ProfilePath, "/dev/null");
                break;
            case "no permission":
                File.WriteAllText(ProfilePath, "{\"Gold\":777}");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(ProfilePath, UnixFileMode.None);
                break;
        }
        // Taken before the start, so any temporary file, copy or new backup the game adds shows as
        // a difference.
        var entries = Directory.GetFileSystemEntries(DataDir).Order().ToList();

        try
        {
            StartCity();
            // The writer can only get past its open once somebody opens the pipe for reading. A
            // finished thread therefore means that the game did so.
            bool openedThePipe = unblocker != null && !unblocker.IsAlive;
            Assert.False(openedThePipe, "the game opened the pipe");
            Host.Step(2);

            Assert.True(Log.Contains("cannot be opened", LogSeverity.Error), what);
            Assert.Equal(50000, City.Gold);
            // Confirming a home normally saves the city, so the unchanged folder below shows that
            // saving is held back while play goes on.
            var home = ConfirmNewHome(24, 30);
            Assert.Contains(home.Id, GameItemManager.Instance!.items.Keys);

            Assert.Equal(entries, Directory.GetFileSystemEntries(DataDir).Order().ToList());
            Assert.Equal("{\"Gold\":555}", File.ReadAllText(BackupPath));
            if (what == "a folder") Assert.Equal("mine", File.ReadAllText(Path.Combine(ProfilePath, "mine.txt")));
            if (what == "a device") Assert.Equal("/dev/null", new FileInfo(ProfilePath).LinkTarget);
        }
        finally
        {
            // Only while the writer lives: without one, opening the pipe for reading here would
            // wait forever.
            if (unblocker is { IsAlive: true })
            {
                // The writer still waits for a reader: meet it, so its thread ends.
                using (new FileStream(ProfilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { }
                unblocker.Join();
            }
            if (what == "no permission" && !OperatingSystem.IsWindows()) File.SetUnixFileMode(ProfilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [Fact]
    public void A_megabyte_profile_and_a_table_of_200000_rows_still_load()
    {
        var desc = new string('d', 1_100_000);
        WriteProfile("{\"Gold\":4321,\"Desc\":\"" + desc + "\"}");
        // Three heading lines come first: the table's name, the column types and the column names.
        // The rows follow with five fields each, and the file must be in place before StartCity,
        // which loads it.
        var table = new StringBuilder("offers\nint|int|int|string|string\nId|gold|bank|name|icon\n");
        for (int i = 1; i <= 200_000; i++) table.Append(i).Append("|1000|60|Offer ").Append(i).Append("|icon_gold_1\n");
        Directory.CreateDirectory(Path.Combine(DataDir, "template"));
        File.WriteAllText(Path.Combine(DataDir, "template", "convert.txt"), table.ToString());

        StartCity();

        Assert.Equal((4321, desc), (City.Gold, City.Desc));
        Assert.Equal(200_000, Kestrove.Game.config.DateManager.DateMgr.AllConvertData.Count);
    }

    // ---------------------------------------------------------------- what the log and the writer make of bad text

    public static TheoryData<string, string> HugeContent => new()
    {
        { "not JSON, with a long key", "{\"Buildings\":[{\"" + new string('k', 1_000_000) + "\":}]}" },
        { "a long text where a number belongs", "{\"Gold\":\"" + new string('x', 1_000_000) + "\"}" },
        { "a building with a long text where a number belongs", "{\"Buildings\":[{\"Id\":1,\"Level\":\"" + new string('x', 1_000_000) + "\"}]}" },
    };

    [Theory]
    [MemberData(nameof(HugeContent))]
    public void A_log_line_quotes_at_most_a_few_hundred_characters_of_a_bad_file(string what, string content)
    {
        // The three contents fail at different points: parsing the whole file, reading one value,
        // and reading one building. Each could put its million characters into a log line.
        WriteProfile(content);

        StartCity();
        Host.Step();

        // Makes sure that the bad file was reported at all; without such a line the length check
        // would prove nothing.
        Assert.Contains(Log.Recent, e => e.Severity >= LogSeverity.Warning && e.Message.Contains("default_city.data"));
        Assert.All(Log.Recent, e => Assert.True(e.Message.Length < 1000, $"{what}: a line of {e.Message.Length} characters"));
    }

    [Fact]
    public void A_name_cut_in_the_middle_of_a_character_is_saved_with_a_replacement_and_saves_go_on()
    {
        StartCity();
        Host.Step();

        // The name field kept only the first half of the emoji.
        GameDataManager.Instance.ChangeName("Kest \uD83C");
        // Causes another save while the odd name is still in memory, so one bad character cannot
        // block all later saves.
        var home = ConfirmNewHome(24, 30);

        var file = ReadProfileFile();
        Assert.Equal("Kest \uFFFD", file.Name);
        Assert.Contains(file.Buildings, b => b.Id == home.Id);
        Assert.Equal(SaveResult.Saved, GameDataManager.Instance.LastSaveResult);
    }
}
