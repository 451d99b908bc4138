/*
 * Checks how tree rows answer the mouse, through a headless canvas and scripted input. The nested
 * Rows class stacks three clickable panels and records each click or drop in one shared log, which
 * the tests compare with the exact events they expect. Input takes effect only when the rig steps,
 * so every mouse change is followed by a frame.
 */
using System.Numerics;
using Lockbox.Platform.UI;

namespace Lockbox.Platform.Tests.UI;

public class TreeRowTests
{
    /// <summary>Three rows one above the other at the screen's centre (A on top), each noting its clicks and drops.</summary>
    private sealed class Rows
    {
        public readonly UIRig Rig;
        public readonly TreeRow[] All;
        public readonly List<string> Log = new();

        public Rows()
        {
            (Rig, All) = UIRig.With(r => new[] { "A", "B", "C" }
                .Select((name, i) => r.Panel(name, null, new Vector2(0, -30 * i), new Vector2(200, 30)).AddComponent<TreeRow>()).ToArray());
            foreach (var row in All)
            {
                var name = row.SceneObject.Name;
                row.onClick.AddListener(() => Log.Add("click " + name));
                row.onDropped.AddListener(o => Log.Add($"{o.Name} onto {name}"));
            }
        }

        /// <summary>
        /// The first panel sits at the centre of the 1280x720 screen and each next one 30 lower, so
        /// At(2) is (640, 300).
        /// </summary>
        public static Vector2 At(int row) => new(640, 360 - 30 * row);

        public void Drag(int from, Vector2 to)
        {
            Rig.MouseAt(At(from)).Step();
            Rig.MouseDown().Step();
            // A halfway stop lets the row see movement with the button held before the pointer
            // reaches its target.
            Rig.MouseAt((At(from) + to) / 2).Step();
            Rig.MouseAt(to).Step();
            Rig.MouseUp().Step();
        }
    }

    [Fact]
    public void A_click_fires_the_row_clicked_and_a_drag_onto_another_row_drops_there_without_a_click()
    {
        var t = new Rows();
        t.Rig.Host.ClickAt(Rows.At(1));
        Assert.Equal(["click B"], t.Log);
        t.Drag(0, Rows.At(2));
        Assert.Equal(["click B", "A onto C"], t.Log);
        Assert.False(t.All[0].Dragged);
    }

    [Theory]
    [InlineData("back onto itself")]
    [InlineData("onto no row")]
    [InlineData("onto a row that is not interactable")]
    [InlineData("by a row that is not interactable")]
    public void A_drag_let_go_where_nothing_takes_it_fires_nothing(string how)
    {
        var t = new Rows();
        var to = Rows.At(2);
        switch (how)
        {
            // Rows are 200 wide, so 60 right of centre is still inside the first row.
            case "back onto itself": to = Rows.At(0) + new Vector2(60, 0); break;
            case "onto no row": to = new Vector2(100, 100); break;
            case "onto a row that is not interactable": t.All[2].interactable = false; break;
            default: t.All[0].interactable = false; break;
        }
        t.Drag(0, to);
        Assert.Empty(t.Log);
    }
}
