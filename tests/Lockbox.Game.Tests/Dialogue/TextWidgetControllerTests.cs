/*
 * Checks the small controllers that forward to a single widget on their own object:
 * ImageController sets an Image's fill, and TextTMPController edits a RichLabel. Each test builds
 * one object in a headless host, runs a frame so the components have started, calls the controller
 * and reads the widget directly.
 */
using Lockbox.Game.Dialogue;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Dialogue;

public class TextWidgetControllerTests
{
    [Theory]
    [InlineData(0.5f, new[] { 0.3f, 0.3f, 0.3f }, 1f)]
    [InlineData(0.5f, new[] { -0.3f, -0.3f }, 0f)]
    [InlineData(0.5f, new[] { -0.3f, 0.3f }, 0.5f)]
    public void Add_fill_stays_within_zero_and_one(float start, float[] steps, float expected)
    {
        var host = new HeadlessHost();
        var (image, controller) = host.Build(e =>
        {
            var o = e.CreateObject("Bar");
            var image = o.AddComponent<Image>();
            var controller = o.AddComponent<ImageController>();
            return (image, controller);
        });
        host.Step();
        controller.setFill(start);
        // The clamp applies at each step, not just at the end: 0.5 + 0.3 = 0.8, then 1.1 is held
        // at 1, and the third step stays there. Downwards, 0.5 - 0.3 = 0.2, then -0.1 is held at
        // 0.
        foreach (var s in steps) controller.addFill(s);
        // Compared to five decimals because adding and subtracting 0.3 in floats may not return
        // exactly to 0.5.
        Assert.Equal(expected, image.fillAmount, 5);

        controller.setFill(1.4f);
        Assert.Equal(1f, image.fillAmount);
        controller.setFill(-2f);
        Assert.Equal(0f, image.fillAmount);
    }

    [Fact]
    public void Image_and_rich_text_operations_without_their_widget_do_nothing()
    {
        var host = new HeadlessHost();
        var (image, text) = host.Build(e =>
        {
            var o = e.CreateObject("Empty");
            var image = o.AddComponent<ImageController>();
            var text = o.AddComponent<TextTMPController>();
            return (image, text);
        });
        host.Step();
        image.setFill(0.5f);
        image.addFill(0.5f);
        text.addText("a");
        text.insertText("b");
        text.clearText();
        host.Step();
        // A missing widget is a silent no-op: no exception and no line in the log, even after
        // another frame.
        Assert.Empty(host.Log);
    }

    [Fact]
    public void Rich_text_edits_append_prepend_and_clear_the_rich_label_only()
    {
        var host = new HeadlessHost();
        var (plain, rich, text, panel) = host.Build(e =>
        {
            var o = e.CreateObject("Rich");
            var plain = o.AddComponent<Label>();
            plain.text = "plain";
            var rich = o.AddComponent<RichLabel>();
            rich.text = "<b>b</b>";
            var text = o.AddComponent<TextTMPController>();
            return (plain, rich, text, o.AddComponent<TextController>());
        });
        host.Step();
        text.addText("c");
        text.insertText("a");
        // Edits treat the markup as ordinary characters: "c" lands after the closing tag and "a"
        // before the opening one.
        Assert.Equal(("a<b>b</b>c", "plain"), (rich.text, plain.text));

        // The plain text panel on the same object keeps to the plain label.
        panel.addText("!");
        Assert.Equal(("a<b>b</b>c", "plain!"), (rich.text, plain.text));

        text.clearText();
        Assert.Equal(("", "plain!"), (rich.text, plain.text));
    }
}
