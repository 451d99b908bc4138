namespace Lockbox.Game.Shell;

/// <summary>
/// Opens a store link: the update link when the store app is installed, the download link otherwise. On the desktop
/// the store app counts as installed when a program is registered for its link scheme.
/// </summary>
[Description("Opens a store link: the update link when the store app is installed, the download link otherwise. On the desktop the store app counts as installed when a program is registered for its link scheme.")]
public class TapController : Component
{
    /// <summary>The store app's package on phones.</summary>
    public const string StorePackage = "com.taptap";

    /// <summary>The link scheme the store app registers on a desktop.</summary>
    public const string StoreScheme = "taptap";

    [Description("The store's download page, opened when the store app is not installed.")]
    public string downloadURL = "";
    [Description("The game's store page, opened when the store app is installed.")]
    public string updateURL = "";

    [Description("Opens the store link that fits the player's device.")]
    public void autoCheckTap()
    {
        if (check() && !string.IsNullOrEmpty(updateURL)) Engine.Links.Open(updateURL);
        else if (!string.IsNullOrEmpty(downloadURL)) Engine.Links.Open(downloadURL);
    }

    private bool check() => Engine.App.IsPackageInstalled(StorePackage) || Engine.App.LinkHandlers.HasHandler(StoreScheme);
}
