namespace Kestrove.Game.profile;

/// <summary>The moments of a profile write at which the process could die.</summary>
public enum SaveStep
{
    /// <summary>The temporary file is created and still empty.</summary>
    TempCreated,
    /// <summary>Part of the new content is in the temporary file.</summary>
    TempPartlyWritten,
    /// <summary>All of the new content is in the temporary file, not yet forced to disk.</summary>
    TempWritten,
    /// <summary>The temporary file is on disk; the profile file is still the old one.</summary>
    TempFlushed,
    /// <summary>The new file has replaced the old one, which is linked under the backup's temporary name; the old backup is still in place.</summary>
    BackupLinked,
    /// <summary>The new file has replaced the old one, which is kept as the backup.</summary>
    Replaced,
}

/// <summary>How a profile write ended.</summary>
public enum SaveResult
{
    Saved,
    /// <summary>The write failed (disk full, read-only folder...); the old file is untouched.</summary>
    Failed,
    /// <summary>A test stopped the write at a step, as a crash would.</summary>
    Interrupted,
}

/// <summary>
/// Writes the profile so that a crash or a full disk at any moment leaves a readable city on disk: the new
/// content goes to a temporary file in the same folder, is forced to disk, and then replaces the profile in
/// one rename, with the previous good file kept as the backup. This is the sequence of the engine's
/// SafeFile.WriteAtomic, split into steps a test can stop at, and keeping the backup as a second link to the
/// old file rather than a copy, so a save costs one write. Once there is a backup, there is one at every moment.
/// </summary>
public static class ProfileFile
{
    /// <summary>
    /// Asked before each step; returning false stops the write there as if the process had died (nothing is
    /// cleaned up). Throwing simulates a failing disk. Tests only.
    /// </summary>
    internal static Func<SaveStep, bool>? Checkpoint;

    /// <summary>The temporary file a write of <paramref name="path"/> uses.</summary>
    public static string TempPathOf(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + ".tmp");

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, keeping the old file as <paramref name="backupPath"/>.</summary>
    public static SaveResult Write(string path, ReadOnlySpan<byte> bytes, string backupPath, out string? error)
    {
        error = null;
        var tmp = TempPathOf(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Room for the whole file is taken first, so a full disk fails here, before anything is written.
            using (var handle = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None, bytes.Length))
            {
                if (!Continue(SaveStep.TempCreated)) return SaveResult.Interrupted;
                int half = bytes.Length / 2;
                RandomAccess.Write(handle, bytes[..half], 0);
                if (!Continue(SaveStep.TempPartlyWritten)) return SaveResult.Interrupted;
                RandomAccess.Write(handle, bytes[half..], half);
                if (!Continue(SaveStep.TempWritten)) return SaveResult.Interrupted;
                RandomAccess.FlushToDisk(handle);
            }
            if (!Continue(SaveStep.TempFlushed)) return SaveResult.Interrupted;
            if (File.Exists(path))
            {
                // Replacing with the backup's own name would first remove the old backup and only then link
                // the new one: a crash in between would leave none. The old file gets a name of its own first
                // and then takes the backup's name in one rename, so one backup or the other is there at
                // every instant.
                var linked = TempPathOf(backupPath);
                File.Replace(tmp, path, linked, ignoreMetadataErrors: true);
                if (!Continue(SaveStep.BackupLinked)) return SaveResult.Interrupted;
                File.Move(linked, backupPath, overwrite: true);
            }
            else File.Move(tmp, path);
            if (!Continue(SaveStep.Replaced)) return SaveResult.Interrupted;
            return SaveResult.Saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            TryDelete(tmp);
            return SaveResult.Failed;
        }
    }

    private static bool Continue(SaveStep step) => Checkpoint?.Invoke(step) ?? true;

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
