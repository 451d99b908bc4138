namespace Lockbox.Game.Online;

/// <summary>The identifier every record of this device is written under: made once, kept under "UID", never changed.</summary>
public static class PlayerId
{
    public const string Key = "UID";

    public static string Get(PreferencesStore prefs)
    {
        var id = prefs.GetString(Key);
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("D");
        prefs.SetString(Key, id);
        return id;
    }
}
