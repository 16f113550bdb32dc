namespace Kestrove.Game.core;

/// <summary>Folder names, file endings and table names.</summary>
public static class PublicConst
{
    /// <summary>File ending of a downloadable resource bundle.</summary>
    public const string STR_RESOURCE_POSTNAME = ".bundle";
    /// <summary>File ending of a template file.</summary>
    public const string STR_RESOURCE_POSTNAME_PREFAB = ".template";

    public const string STR_FOLDER_PLATFORM_ANDROID = "Android/";
    public const string STR_FOLDER_PLATFORM_IOS = "Ios/";
    public const string STR_FOLDER_PLATFORM_WIN = "Win/";

    public const string STR_FOLDER_ENTITY = "template/";
    public const string STR_HOUSEDATA = "house";
    public const string STR_ITEMDATA = "item";
    public const string STR_SIGNINDATA = "signin";
    public const string STR_CONVERTDATA = "convert";
    public const string STR_PLAYEXP = "playexp";
    public const string STR_CITYDAILY = "citydaily";

    public const string STR_ARTRESOURCE_FOLDER = "ArtResource/";
    public const string STR_UIPREFABS_FOLDER = "UiResource/";
    public const string STR_UIPREFAB = "UI/";

    /// <summary>
    /// The platform folder followed by <paramref name="subFolder"/>. Windows shares the Android folder and
    /// macOS the iOS one, because those pairs share their bundle builds; every other desktop uses "Win/".
    /// </summary>
    public static string GetPlatformFolder(string subFolder)
    {
        if (OperatingSystem.IsAndroid() || OperatingSystem.IsWindows()) return STR_FOLDER_PLATFORM_ANDROID + subFolder;
        if (OperatingSystem.IsIOS() || OperatingSystem.IsMacOS() || OperatingSystem.IsMacCatalyst()) return STR_FOLDER_PLATFORM_IOS + subFolder;
        return STR_FOLDER_PLATFORM_WIN + subFolder;
    }
}
