using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// The standing interface over every level (the chapter line, the message, the hint bar, the corner buttons, gauges,
/// the aiming dot's prompt) lies apart and on the screen at the smallest and the largest text size, so no line covers
/// another (the texts wrap inside their boxes; the window pictures show the wrapped lines).
/// </summary>
public class HudLayoutTests
{
    /// <summary>What stands on a level's screen, by path (those a level lacks are left out).</summary>
    private static readonly string[] Standing =
    [
        "Canvas/Chapter", "Canvas/Message", "Canvas/Hint", "Canvas/Aim Hint", "Canvas/Gauge", "Canvas/Clues", "Canvas/Back",
        "Canvas/Run", "Canvas/Zoom", "Canvas/Super Hint", "Canvas/Dot/Prompt", "Canvas/Dot/Hold", "Game UI/Menu Button",
        "Bag UI/Bag Button", "Puzzles/WaterTank/Gauge/Bar",
    ];

    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (var level in new[] { "Study", "Observatory", "CaretakerLodge", "RadioRoom", "Attic", "TutorialRoom" })
            foreach (var size in new[] { 100f, 150f })
                data.Add(level, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_standing_interface_lies_apart_and_on_the_screen(string level, float textSize)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetFloat("TextSize", textSize);
        var host = GameContent.Play(level, prefs);
        host.Step(2);
        var screen = new ScreenRect(0, 0, host.Engine.Screen.Width, host.Engine.Screen.Height);
        var boxes = new List<(string Path, ScreenRect Box)>();
        foreach (var path in Standing)
            if (host.Engine.FindFirst(o => o.Path == path, includeInactive: true) is { } o && o.GetComponent<UIRect>() is not null)
                boxes.Add((path, UIRect.Layout(o)));
        Assert.Contains(boxes, b => b.Path == "Canvas/Message");

        var problems = new List<string>();
        foreach (var (path, box) in boxes)
            if (box.Intersect(screen) != box)
                problems.Add($"{path} {box} runs off the screen");
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                if (!boxes[i].Box.Intersect(boxes[j].Box).IsEmpty)
                    problems.Add($"{boxes[i].Path} {boxes[i].Box} covers {boxes[j].Path} {boxes[j].Box}");
        Assert.True(problems.Count == 0, $"{level} at {textSize}%:\n" + string.Join("\n", problems));
    }
}
