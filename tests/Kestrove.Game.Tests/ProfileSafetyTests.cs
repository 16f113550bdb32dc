using System.Text;
using Kestrove.Engine.Services;
using Kestrove.Game.profile;

namespace Kestrove.Game.Tests;

/// <summary>The player's city survives crashes during a save, failing disks and broken files.</summary>
public class ProfileSafetyTests : CityTest
{
    /// <summary>A store with an old city (Gold 111) saved on disk and a newer one (Gold 222) in memory.</summary>
    private GameDataManager OldOnDiskNewInMemory()
    {
        StartWorld();
        var store = GameDataManager.Instance;
        Host.Step();
        store.KestroveData.Gold = 111;
        store.SaveProfileSync();
        store.KestroveData.Gold = 222;
        return store;
    }

    [Theory]
    [InlineData(SaveStep.TempCreated, 111)]
    [InlineData(SaveStep.TempPartlyWritten, 111)]
    [InlineData(SaveStep.TempWritten, 111)]
    [InlineData(SaveStep.TempFlushed, 111)]
    [InlineData(SaveStep.Replaced, 222)]
    public void A_crash_at_any_step_of_a_save_leaves_the_old_or_the_new_city_readable(SaveStep crashAt, int goldOnDisk)
    {
        var store = OldOnDiskNewInMemory();
        ProfileFile.Checkpoint = step => step != crashAt;

        store.SaveProfileSync();
        ProfileFile.Checkpoint = null;

        Assert.Equal(SaveResult.Interrupted, store.LastSaveResult);
        Assert.Equal(goldOnDisk, ReadProfileFile().Gold);
        if (crashAt == SaveStep.Replaced)
            Assert.True(GameDataManager.TryRead(BackupPath, out var old, out _) && old.Gold == 111, "the previous city is kept as the backup");

        // The next run of the game finds that city, whatever the crash left beside it.
        StartWorld();
        Assert.Equal(goldOnDisk, City.Gold);
        City.Gold = 333;
        GameDataManager.Instance.SaveProfileSync();
        Assert.Equal(333, ReadProfileFile().Gold);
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
        ProfileFile.Checkpoint = step => step == failAt ? throw new IOException("No space left on device") : true;

        store.SaveProfileSync();

        Assert.Equal(SaveResult.Failed, store.LastSaveResult);
        Assert.Equal(oldBytes, File.ReadAllBytes(ProfilePath));
        Assert.False(File.Exists(ProfileFile.TempPathOf(ProfilePath)));
        Assert.True(Log.Contains("No space left on device", LogSeverity.Error));
        Assert.Equal(222, store.KestroveData.Gold);
        Host.Step(2);

        ProfileFile.Checkpoint = null;
        store.UpdateResource(ResourceType.GOLD, 1);
        Assert.Equal(223, ReadProfileFile().Gold);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_fails_the_save_without_an_exception()
    {
        var store = OldOnDiskNewInMemory();
        var blocker = Path.Combine(DataDir, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        store.defaultFilePath = Path.Combine(blocker, "default_city.data");

        store.UpdateResource(ResourceType.GOLD, 5);

        Assert.Equal(SaveResult.Failed, store.LastSaveResult);
        Assert.Equal(227, store.KestroveData.Gold);
        Assert.True(Log.Contains("cannot be written", LogSeverity.Error));
        Assert.Equal(111, ReadProfileFile().Gold);
    }

    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not json", Encoding.UTF8.GetBytes("{not json") },
        { "empty", Array.Empty<byte>() },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "a wrong type", Encoding.UTF8.GetBytes("{\"Gold\":\"lots\"}") },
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
        Assert.Equal(777, ReadProfileFile().Gold);
        Assert.Single(Directory.GetFiles(DataDir, "default_city.data.broken-*"));
    }

    [Fact]
    public void A_missing_profile_next_to_a_backup_restores_the_backup()
    {
        File.WriteAllText(BackupPath, "{\"Gold\":555}");
        StartWorld();
        Assert.Equal(555, City.Gold);
        Assert.False(GameDataManager.Instance.writeLock);
        Assert.Equal(555, ReadProfileFile().Gold);
    }

    [Fact]
    public void Broken_profile_and_broken_backup_are_both_kept_and_a_new_city_starts()
    {
        File.WriteAllText(ProfilePath, "garbage");
        File.WriteAllText(BackupPath, "more garbage");
        StartWorld();
        Host.Step();
        Assert.Equal(50000, City.Gold);
        Assert.Equal(2, Directory.GetFiles(DataDir, "*.broken-*").Length);
    }

    [Fact]
    public void LoadProfileSync_of_an_unreadable_file_keeps_the_city_in_memory()
    {
        StartWorld();
        var store = GameDataManager.Instance;
        store.KestroveData.Gold = 4321;
        File.WriteAllText(ProfilePath, "{oops");
        store.LoadProfileSync();
        Assert.Equal(4321, store.KestroveData.Gold);
        Assert.True(Log.Contains("the city in memory is kept", LogSeverity.Error));
    }
}
