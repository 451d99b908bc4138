namespace Lockbox.Game.Inventory;

/// <summary>Moves interface objects about in screen space: the clue board's "more" button and flying clue copies.</summary>
internal static class Board
{
    /// <summary>Places <paramref name="o"/> so that its pivot sits at <paramref name="anchor"/>'s centre plus <paramref name="offset"/> interface units.</summary>
    public static void PlaceBeside(SceneObject o, SceneObject anchor, Vector2 offset)
    {
        var at = UIRect.Layout(anchor).Center + offset * Scale(o);
        MovePivotTo(o, at);
    }

    /// <summary>Moves <paramref name="o"/>'s centre at most <paramref name="step"/> pixels towards <paramref name="target"/>; returns the pixels left.</summary>
    public static float MoveTowards(SceneObject o, Vector2 target, float step)
    {
        if (o.GetComponent<UIRect>() is not { } rect) return float.PositiveInfinity;
        var centre = UIRect.Layout(o).Center;
        var to = target - centre;
        float distance = to.Length();
        var move = distance <= step || distance == 0 ? to : to / distance * step;
        rect.anchoredPosition += move / Scale(o);
        return (target - (centre + move)).Length();
    }

    private static void MovePivotTo(SceneObject o, Vector2 screen)
    {
        if (o.GetComponent<UIRect>() is not { } rect) return;
        var now = UIRect.Layout(o);
        var pivot = now.Min + new Vector2(now.Width, now.Height) * rect.pivot;
        rect.anchoredPosition += (screen - pivot) / Scale(o);
    }

    /// <summary>Pixels per interface unit: the outermost canvas's scale, 1 outside any canvas.</summary>
    private static float Scale(SceneObject o)
    {
        Canvas? root = null;
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } c) root = c;
        float s = root?.ScaleFactor ?? 1f;
        return s > 0 ? s : 1f;
    }
}
