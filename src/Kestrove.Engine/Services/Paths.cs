namespace Kestrove.Engine.Services;

/// <summary>Where the game keeps its data and where the shipped read-only assets are.</summary>
public static class Paths
{
    /// <summary>Set by the host (for example from --data-dir); wins over the environment.</summary>
    public static string? DataDirectoryOverride { get; set; }

    /// <summary>
    /// The persistent data folder: the host's choice, else $KESTROVE_DATA_DIR, else $XDG_DATA_HOME/kestrove,
    /// else ~/.local/share/kestrove.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (!string.IsNullOrEmpty(DataDirectoryOverride)) return Full(DataDirectoryOverride);
            var env = Environment.GetEnvironmentVariable("KESTROVE_DATA_DIR");
            if (!string.IsNullOrEmpty(env)) return Full(env);
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg)) return Full(System.IO.Path.Combine(xdg, "kestrove"));
            // $HOME as given, even when that folder does not exist yet (GetFolderPath would answer "" then,
            // and the data would land in the working directory).
            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return Full(System.IO.Path.Combine(home, ".local", "share", "kestrove"));
        }
    }

    /// <summary>Overrides the shipped-assets folder (tests).</summary>
    public static string? StreamingAssetsOverride { get; set; }

    /// <summary>"StreamingAssets" next to the executable.</summary>
    public static string StreamingAssetsPath =>
        StreamingAssetsOverride ?? System.IO.Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    private static string Full(string p) => System.IO.Path.GetFullPath(p).TrimEnd(System.IO.Path.DirectorySeparatorChar);
}
