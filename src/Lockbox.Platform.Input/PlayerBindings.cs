using Lockbox.Platform.Storage;

namespace Lockbox.Platform.Input;

/// <summary>
/// The player's own bindings, kept in the preferences store under <see cref="PrefsKey"/> as a bindings file (the
/// format of content/input.json), read onto the game's bindings when an engine starts and applied at once when the
/// player changes them.
/// </summary>
public static class PlayerBindings
{
    public const string PrefsKey = "InputBindings";

    /// <summary>The game's bindings with the player's stored changes on top; a damaged entry is logged and ignored in part.</summary>
    public static InputBindings Apply(InputBindings basis, PreferencesStore prefs, Action<string> log)
    {
        string json = prefs.GetString(PrefsKey, "");
        return json.Length == 0 ? basis : InputBindings.LoadOnto(json, basis, log);
    }

    /// <summary>Binds <paramref name="input"/> to <paramref name="bindings"/> now and stores them for the next runs.</summary>
    public static void Store(InputState input, InputBindings bindings, PreferencesStore prefs)
    {
        input.Rebind(bindings);
        prefs.SetString(PrefsKey, bindings.ToJson());
    }

    /// <summary>Goes back to the game's bindings and forgets the player's changes.</summary>
    public static void Restore(InputState input, PreferencesStore prefs)
    {
        input.Rebind(input.Defaults);
        prefs.DeleteKey(PrefsKey);
    }
}
