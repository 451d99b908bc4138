namespace Lockbox.Game.Player;

/// <summary>
/// The player's own settings for the view and the held actions, kept in the preferences store: look speeds in
/// percent of a base that feels right on first start, look inversion per device, field of view, reduced motion and
/// hold-or-toggle for held actions. <see cref="Apply"/> puts them on a player; the settings panel and the pause menu
/// call it again after each change, so a change shows at once.
/// </summary>
public static class PlayerSettings
{
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string StickSensitivityKey = "StickSensitivity";
    public const string InvertTouchKey = "InvertTouchY";
    public const string FieldOfViewKey = "FieldOfView";
    public const string ReducedMotionKey = "ReducedMotion";
    public const string ToggleChargeKey = "ToggleCharge";
    public const string ToggleRunKey = "ToggleRun";
    public const string TextSizeKey = "TextSize";
    /// <summary>Subtitles of the sounds that carry meaning: on unless the player turned them off.</summary>
    public const string SubtitlesKey = "Subtitles";
    /// <summary>Colour cues also carry a shape or symbol: off unless the player turned it on.</summary>
    public const string ColorCuesKey = "ColorCues";

    /// <summary>Look speeds are percentages of the base turn: 10 % to 300 %, 100 % on first start, in steps of 10.</summary>
    public const float MinSensitivity = 10f, MaxSensitivity = 300f, DefaultSensitivity = 100f, SensitivityStep = 10f;

    /// <summary>Degrees per unit of "Mouse X"/"Mouse Y" (a tenth of a pixel) at 100 %: 0.15 degrees a pixel.</summary>
    public const float MouseBase = 1.5f;

    /// <summary>Degrees per second at a full stick push (or a look key) at 100 %.</summary>
    public const float StickBase = 120f;

    /// <summary>Degrees per pixel of finger travel on a 720 px high screen at 100 %: a drag over the screen's height turns 144 degrees.</summary>
    public const float TouchBase = 0.2f;

    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f, DefaultFieldOfView = PlayerController.NormalFieldOfView, FieldOfViewStep = 5f;

    /// <summary>Text size in percent of the designed size.</summary>
    public const float MinTextSize = 100f, MaxTextSize = 150f, DefaultTextSize = 100f, TextSizeStep = 10f;

    public static float TextSize(PreferencesStore prefs)
    {
        float v = prefs.GetFloat(TextSizeKey, DefaultTextSize);
        return float.IsFinite(v) ? Math.Clamp(v, MinTextSize, MaxTextSize) : DefaultTextSize;
    }

    /// <summary>Puts the stored text size on the interface.</summary>
    public static void ApplyTextSize(Engine engine) => engine.UI.InterfaceScale = TextSize(engine.Prefs) / 100f;

    /// <summary>A look speed stored as a percentage; anything else (the former 1..9 scale, damage) reads as the default.</summary>
    public static float Sensitivity(PreferencesStore prefs, string key)
    {
        float v = prefs.GetFloat(key, DefaultSensitivity);
        return float.IsFinite(v) && v >= MinSensitivity && v <= MaxSensitivity ? v : DefaultSensitivity;
    }

    public static float FieldOfView(PreferencesStore prefs)
    {
        float v = prefs.GetFloat(FieldOfViewKey, DefaultFieldOfView);
        return float.IsFinite(v) ? Math.Clamp(v, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
    }

    public static bool On(PreferencesStore prefs, string key) => prefs.GetInt(key, DefaultOf(key)) == 1;

    /// <summary>Settings are off on a first start, except subtitles: a player who cannot hear a cue would not know to look for them.</summary>
    private static int DefaultOf(string key) => key == SubtitlesKey ? 1 : 0;

    /// <summary>Puts the stored settings on <paramref name="player"/>.</summary>
    public static void Apply(PlayerController player, PreferencesStore prefs)
    {
        float mouse = Sensitivity(prefs, MouseSensitivityKey) / 100f;
        player.sensitivityMouseX = player.sensitivityMouseY = MouseBase * mouse;
        player.sensitivityTouchX = player.sensitivityTouchY = TouchBase * mouse;
        player.stickTurnSpeed = StickBase * Sensitivity(prefs, StickSensitivityKey) / 100f;
        player.invertTouchY = On(prefs, InvertTouchKey);
        player.normalFieldOfView = FieldOfView(prefs);
        player.reducedMotion = On(prefs, ReducedMotionKey);
        player.toggleRun = On(prefs, ToggleRunKey);
    }

    /// <summary>Applies the stored settings to every player of the running scene.</summary>
    public static void ApplyToAll(Engine engine)
    {
        var players = new List<PlayerController>();
        engine.FindObjectsOfType(players, includeInactive: true);
        foreach (var p in players) Apply(p, engine.Prefs);
    }
}
