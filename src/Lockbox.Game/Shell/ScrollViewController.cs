namespace Lockbox.Game.Shell;

/// <summary>Remembers the vertical scroll position of the scroll view on its object under "NormalizedPositionY".</summary>
[Description("Remembers the vertical scroll position of the scroll view on its object under \"NormalizedPositionY\".")]
public class ScrollViewController : Component
{
    public const string PositionKey = "NormalizedPositionY";

    protected override void Start()
    {
        if (GetComponent<ScrollView>() is not { } view) return;
        // 0 is what an absent key reads, so a stored 0 counts as none.
        float y = Engine.Prefs.GetFloat(PositionKey, 0f);
        if (y != 0f) view.normalizedPosition = new Vector2(view.normalizedPosition.X, y);
    }

    [Description("Stores the scroll view's vertical position (restored when the scene starts).")]
    public void savePosition()
    {
        if (GetComponent<ScrollView>() is { } view) Engine.Prefs.SetFloat(PositionKey, view.verticalNormalizedPosition);
    }

    [Description("Forgets the stored scroll position.")]
    public void resetPosition() => Engine.Prefs.DeleteKey(PositionKey);
}
