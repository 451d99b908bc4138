using System.Globalization;

namespace Lockbox.Game.Core;

/// <summary>Shows a stored integer (for example a scene's progress percentage) in a label when the scene starts.</summary>
[Description("Shows a stored whole number (for example a chapter's progress percentage) in a label when the scene starts.")]
public class PrefsController : Component
{
    /// <summary>Display kind; only 0 (a stored integer) is defined.</summary>
    [Description("Display kind; only 0 (a stored integer) is defined.")]
    public int type;
    [Description("The stored key to show; nothing is shown while it holds 0 or nothing.")]
    public string pname = "";
    /// <summary>Appended directly after the number, e.g. "%".</summary>
    [Description("Appended directly after the number, e.g. \"%\".")]
    public string prifx = "";
    [Description("The label that shows the number.")]
    public Label? text;

    protected override void Start()
    {
        if (!Ref.Exists(text) || type != 0 || string.IsNullOrEmpty(pname)) return;
        int stored = Engine.Prefs.GetInt(pname, 0);
        if (stored > 0) text!.text = stored.ToString(CultureInfo.InvariantCulture) + prifx;
    }
}
