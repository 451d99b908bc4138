using System.Globalization;

namespace Lockbox.Game.Core;

/// <summary>Shows a stored integer (for example a scene's progress percentage) in a label when the scene starts.</summary>
public class PrefsController : Component
{
    /// <summary>Display kind; only 0 (a stored integer) is defined.</summary>
    public int type;
    public string pname = "";
    /// <summary>Appended directly after the number, e.g. "%".</summary>
    public string prifx = "";
    public Label? text;

    protected override void Start()
    {
        if (!Ref.Exists(text) || type != 0 || string.IsNullOrEmpty(pname)) return;
        int stored = Engine.Prefs.GetInt(pname, 0);
        if (stored > 0) text!.text = stored.ToString(CultureInfo.InvariantCulture) + prifx;
    }
}
