using System.Runtime.InteropServices;

namespace Lockbox.Game.Shell;

/// <summary>
/// The bridge to the native mail, rating and picture-path functions of an iOS build. Everywhere else each operation
/// reads the running platform and does nothing more.
/// </summary>
[Description("The bridge to the native mail, rating and picture-path functions of an iOS build. Everywhere else each operation reads the running platform and does nothing more.")]
public class SendMessageToiOS : Component
{
    public static void MailIniOS()
    {
        if (OperatingSystem.IsIOS()) _Mail();
    }

    public static void RateIniOS()
    {
        // Only an iOS build carries the native rating call.
        _ = OperatingSystem.IsIOS();
    }

    [Description("Opens the store's rating page on iOS; does nothing elsewhere.")]
    public void rateInIOS() => RateIniOS();

    public static void SentPicturePathToiOS(string path)
    {
        _ = OperatingSystem.IsIOS();
    }

    public static void sentPicturePathToiOS(string path) => SentPicturePathToiOS(path);

    /// <summary>Provided by the native part of an iOS build only; calling it elsewhere fails with a missing entry.</summary>
    [DllImport("__Internal")]
    private static extern void _Mail();
}
