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

    /// <summary>
    /// The game's bindings with the player's stored changes on top; a damaged entry is logged and ignored in part.
    /// Only what a player can change is taken from the store: the keys, pad buttons and mouse buttons, an axis's stick
    /// and its inversion. An axis's tuning (key scale, dead zone, mouse axis and scale) is the game's, so a stored
    /// entry written under older tuning (look keys at a key scale of 0.2, say) plays at today's; the entry is
    /// rewritten so.
    /// </summary>
    public static InputBindings Apply(InputBindings basis, PreferencesStore prefs, Action<string> log)
    {
        string json = prefs.GetString(PrefsKey, "");
        if (json.Length == 0) return basis;
        var stored = InputBindings.LoadOnto(json, basis, log);
        var tuned = stored;
        foreach (var (name, axis) in stored.Axes)
        {
            if (!basis.Axes.TryGetValue(name, out var game)) continue;
            if (axis.KeyScale == game.KeyScale && axis.DeadZone == game.DeadZone && axis.MouseAxis == game.MouseAxis && axis.MouseScale == game.MouseScale)
                continue;
            tuned = tuned.WithAxis(name, axis with
            {
                KeyScale = game.KeyScale,
                DeadZone = game.DeadZone,
                MouseAxis = game.MouseAxis,
                MouseScale = game.MouseScale,
            });
        }
        if (!ReferenceEquals(tuned, stored)) prefs.SetString(PrefsKey, tuned.ToJson());
        return tuned;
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
