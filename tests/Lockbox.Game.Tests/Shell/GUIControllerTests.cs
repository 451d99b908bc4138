/*
 * Tests the shell's interface: bag and menu navigation, slider labels, sound selection, store
 * links and the scheme check. Navigation tests share a nested rig that builds the object tree the
 * controller walks by child index and records button clicks in lists; the others build a single
 * component or call static methods. Input arrives as taps or held axes, followed by stepped
 * frames. An accepted key locks input for a short while, so tests step extra frames between
 * presses before they expect the next one to count.
 */
using System.Globalization;
using Lockbox.Game.Core;
using Lockbox.Game.Shell;
using Lockbox.Platform.Audio;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Services;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Shell;

public class GUIControllerTests
{
    /// <summary>
    /// An interface with the bag layout the menu expects (child 0 the bag switch, child 1 a scroll view whose
    /// viewport's first child holds a template row and <paramref name="items"/> item rows, child 2 two option
    /// buttons) and a menu of three items, the middle one a slider.
    /// </summary>
    private sealed class Rig : SceneRig
    {
        public readonly GUIController Gui;
        public readonly ScrollView View;
        public readonly SceneObject Content;
        public readonly List<int> Clicked = new();
        public readonly List<string> Options = new();
        public readonly Slider Slider;

        /// <summary>
        /// Creation order matters here, because it sets the child indices by which the bag's parts
        /// are found and the order of the menu items.
        /// </summary>
        public Rig(int items = 5)
            : base(GameHosts.New())
        {
            (Gui, View, Content, Slider) = Build(e =>
            {
                var gui = e.CreateObject("GUI").AddComponent<GUIController>();
                var bags = e.CreateObject("Bags", gui.SceneObject);
                e.CreateObject("Bag Button", bags).AddComponent<BoolClick>();
                var view = e.CreateObject("View", bags).AddComponent<ScrollView>();
                var viewport = e.CreateObject("Viewport", view.SceneObject);
                var content = e.CreateObject("Content", viewport);
                view.viewport = viewport.AddComponent<UIRect>();
                view.content = content.AddComponent<UIRect>();
                // The bound is inclusive: 5 items make six rows, with Row0 as the template and
                // rows 1 to 5 as the items.
                for (int i = 0; i <= items; i++)
                {
                    // A copy for each pass. The lambda would otherwise share the loop variable,
                    // and every row would record its final value.
                    int at = i;
                    var row = e.CreateObject("Row" + i, content);
                    row.AddComponent<Button>().onClick.AddListener(() => Clicked.Add(at));
                }
                var options = e.CreateObject("Options", bags);
                foreach (var name in new[] { "Use", "Drop" })
                    e.CreateObject(name, options).AddComponent<Button>().onClick.AddListener(() => Options.Add(name));
                // Hidden at first, so left and right reach no option button until a test activates
                // this object.
                options.SetActive(false);
                gui.bagsForder = bags;

                Slider? slider = null;
                foreach (var name in new[] { "Resume", "Level", "Quit" })
                {
                    var item = e.CreateObject(name, gui.SceneObject);
                    if (name == "Level")
                    {
                        slider = item.AddComponent<Slider>();
                        slider.maxValue = 10;
                    }
                    else item.AddComponent<Button>();
                    // Indices follow the name list: 0 is Resume, 1 the Level slider, 2 Quit.
                    gui.itemGroup.Add(item);
                }
                return (gui, view, content, slider!);
            });
            Host.Step();
        }

        /// <summary>
        /// Read from the engine's UI, not from the controller, so tests can tell that keyboard
        /// focus really moved.
        /// </summary>
        public SceneObject? Selected => Host.Engine.UI.Selected;
    }

    [Fact]
    public void Holding_the_dpad_down_in_the_bag_steps_every_tenth_of_a_second_through_items_1_to_N_minus_1()
    {
        var rig = new Rig(items: 5);
        rig.Host.SetAxis("UpDown", -1);
        var times = new List<double>();
        rig.Host.StepUntil(() => rig.Clicked.Count >= 11, 200, eachFrame: () =>
        {
            // Adds a time only in a frame where the click count has grown, so times[i] belongs to
            // click i.
            if (times.Count < rig.Clicked.Count) times.Add(rig.Host.Engine.Time.UnscaledTime);
        });
        // From item 5 the step wraps to 1, passing over template row 0.
        Assert.Equal([1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1], rig.Clicked);
        // A step can only land on a frame, so a gap may exceed 0.1 s by up to one frame; 1e-6
        // absorbs rounding.
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 0.1 - 1e-6, 0.1 + HeadlessHost.DefaultDelta + 1e-6);
    }

    [Fact]
    public void Stepping_up_from_item_1_goes_to_the_last_item_and_item_3_of_5_scrolls_to_0_4()
    {
        var rig = new Rig(items: 5);
        rig.Gui.bagindex = 1;
        rig.Host.Tap("Up").Step(10);
        Assert.Equal(5, rig.Gui.bagindex);
        // The scroll position is 1 - index / items, so the last item gives 1 - 5/5 = 0, the bottom
        // of the list.
        Assert.Equal(0f, rig.View.verticalNormalizedPosition, 4);
        rig.Gui.bagindex = 2;
        rig.Host.Tap("Down").Step(10);
        Assert.Equal([5, 3], rig.Clicked);
        // Index 2 was set directly and Down moved it to 3, giving 1 - 3/5 = 0.4.
        Assert.Equal(0.4f, rig.View.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_bag_with_only_the_template_row_is_not_stepped()
    {
        var rig = new Rig(items: 0);
        rig.Host.Tap("Down").Step(10);
        Assert.Empty(rig.Clicked);
        Assert.Equal(0, rig.Gui.bagindex);
    }

    [Fact]
    public void Left_and_right_press_the_option_buttons_while_the_options_show()
    {
        var rig = new Rig();
        rig.Host.SetAxis("LeftRight", 1).Step();
        Assert.Empty(rig.Options);
        // Climbs from Content through Viewport and View to Bags, whose third child is the options
        // object.
        rig.Content.Parent!.Parent!.Parent!.Children[2].SetActive(true);
        // A positive axis presses the first button and a negative one the second. The 30 neutral
        // frames let the lock end before the next press.
        rig.Host.SetAxis("LeftRight", 1).Step().SetAxis("LeftRight", 0).Step(30);
        rig.Host.SetAxis("LeftRight", -1).Step().SetAxis("LeftRight", 0).Step(30);
        Assert.Equal(["Use", "Drop"], rig.Options);
    }

    [Fact]
    public void Menu_stepping_wraps_both_ways_and_selects_the_item_for_keyboard_focus()
    {
        var rig = new Rig();
        rig.Gui.showMenu();
        Assert.Same(rig.Gui.itemGroup[0], rig.Selected);
        // Up from index 0 wraps to the last item, 2; the Down that follows wraps back to 0.
        rig.Host.Tap("Up").Step(10);
        Assert.Equal(2, rig.Gui.keyindex);
        Assert.Same(rig.Gui.itemGroup[2], rig.Selected);
        rig.Host.Tap("Down").Step(10);
        Assert.Equal(0, rig.Gui.keyindex);
        Assert.Same(rig.Gui.itemGroup[0], rig.Gui.nowSelectItem);
    }

    [Fact]
    public void A_selected_slider_steps_once_per_press_then_repeats_while_held_up_to_its_maximum()
    {
        var rig = new Rig();
        rig.Gui.showMenu();
        rig.Host.Tap("Down").Step(10);
        Assert.Same(rig.Slider.SceneObject, rig.Gui.nowSelectItem);
        // Three held frames give a single step, so the repeat starts only after a longer delay.
        rig.Host.SetAxis("LeftRight", 1).Step(3);
        Assert.Equal(1f, rig.Slider.value);
        // Returning the axis to zero ends the press, so the next push counts as a new one and
        // steps at once, to 2.
        rig.Host.SetAxis("LeftRight", 0).Step();
        rig.Host.SetAxis("LeftRight", 1).Step();
        Assert.Equal(2f, rig.Slider.value);
        // Long enough for the eight repeats from 2 to 10, after which the value must stay at the
        // maximum.
        rig.Host.Step(120);
        Assert.Equal(10f, rig.Slider.value);
    }

    [Fact]
    public void A_lock_taken_while_the_game_is_paused_still_ends()
    {
        var rig = new Rig();
        rig.Host.Tap("Cancel");
        Assert.True(rig.Gui.menuon);
        // Scaled time now stands still, so a lock counted in it would never run out and the menu
        // could not be closed.
        rig.Host.Engine.Time.TimeScale = 0;
        rig.Host.Step(10);
        // True means keys are accepted again.
        Assert.True(rig.Gui.keyrun);
        rig.Host.Tap("Cancel");
        Assert.False(rig.Gui.menuon);
        // Closing the menu also puts the time scale back from 0 to 1.
        Assert.Equal(1f, rig.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Cancel_is_ignored_while_the_talk_panel_shows()
    {
        var rig = new Rig();
        // A new object is active, so the talk panel counts as showing until it is deactivated
        // below.
        rig.Host.Build(e => rig.Gui.talkForder = e.CreateObject("Talk"));
        rig.Host.Tap("Cancel").Step(10);
        Assert.False(rig.Gui.menuon);
        rig.Gui.talkForder!.SetActive(false);
        rig.Host.Tap("Cancel");
        Assert.True(rig.Gui.menuon);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(0)]
    public void setMenuBtn_shows_the_menu_button_for_1_only(int value)
    {
        var rig = new Rig();
        rig.Host.Build(e => rig.Gui.menuBtn = e.CreateObject("Menu Button").AddComponent<Button>());
        rig.Gui.setMenuBtn(value);
        Assert.Equal(value == 1, rig.Gui.menuBtn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Seven digits round 1234567.8 to 1234568 and 0.1234567891 to 0.1234568; the culture supplies
    /// only the decimal separator.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "", "0.5")]
    [InlineData(50f, "", "50")]
    [InlineData(1234567.8f, "", "1234568")]
    [InlineData(-1.3f, "", "-1.3")]
    [InlineData(0.5f, ",", "0,5")]
    [InlineData(-1.3f, ",", "-1,3")]
    [InlineData(0.1234567891f, "", "0.1234568")]
    public void The_slider_label_shows_the_general_format_with_7_significant_digits(float value, string decimals, string shown)
    {
        // A culture written with a comma for the decimal point (the test host may carry no culture data).
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Set on a clone because the invariant culture itself is read-only and would throw.
        if (decimals.Length > 0) culture.NumberFormat.NumberDecimalSeparator = decimals;
        Assert.Equal(shown, SliderController.Format(value, culture));
    }

    /// <summary>
    /// Values round to whole numbers, and -0.4 must lose its sign to read "0 dB". An unknown unit
    /// falls back to the plain format, which keeps the fraction.
    /// </summary>
    [Theory]
    [InlineData(100f, "percent", "100%")]
    [InlineData(-1.3f, "dB", "-1 dB")]
    [InlineData(-0.4f, "dB", "0 dB")]
    [InlineData(-40f, "dB", "-40 dB")]
    [InlineData(72.6f, "degrees", "73°")]
    [InlineData(0.5f, "furlongs", "0.5")]
    public void A_slider_with_a_unit_shows_whole_units(float value, string unit, string shown) =>
        Assert.Equal(shown, SliderController.Format(value, unit, CultureInfo.InvariantCulture));

    /// <summary>
    /// An index outside 1 to 3 still stops every source but starts none; -1 as the expected index
    /// matches no k in the loop.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(0, -1)]
    [InlineData(4, -1)]
    [InlineData(-2, -1)]
    public void playSound_stops_every_source_and_plays_the_one_counted_from_1(int i, int playing)
    {
        var host = GameHosts.New();
        var sounds = host.Build(e =>
        {
            var sounds = e.CreateObject("Sounds").AddComponent<SoundController>();
            for (int k = 0; k < 3; k++) sounds.audios.Add(e.CreateObject("S" + k).AddComponent<AudioSource>());
            return sounds;
        });
        host.Step();
        // All sources start out playing, so the check shows that the others were stopped and not
        // merely left silent.
        foreach (var a in sounds.audios) a.Play();
        sounds.playSound(i);
        for (int k = 0; k < 3; k++) Assert.Equal(k == playing, sounds.audios[k].isPlaying);
    }

    /// <summary>
    /// Gives one fixed answer for any scheme and keeps the schemes asked about, so the test does
    /// not depend on installed apps.
    /// </summary>
    private sealed class Handlers(bool installed) : ILinkHandlers
    {
        public readonly List<string> Asked = new();
        public bool HasHandler(string scheme)
        {
            Asked.Add(scheme);
            return installed;
        }
    }

    /// <summary>
    /// The update link needs both an installed handler and a non-empty address. Otherwise the
    /// download link is used, and if that is empty too, nothing opens, even when an update link is
    /// set.
    /// </summary>
    [Theory]
    [InlineData(true, "https://a.example/update", "https://a.example/download", "https://a.example/update")]
    [InlineData(false, "https://a.example/update", "https://a.example/download", "https://a.example/download")]
    [InlineData(true, "", "https://a.example/download", "https://a.example/download")]
    [InlineData(true, "", "", null)]
    [InlineData(false, "https://a.example/update", "", null)]
    public void autoCheckTap_opens_the_update_link_only_when_the_store_app_is_installed(
        bool installed, string update, string download, string? opened)
    {
        var host = GameHosts.New();
        var handlers = new Handlers(installed);
        host.Engine.App.LinkHandlers = handlers;
        var launched = new List<string>();
        // Replaces the real launcher: the address is recorded and success reported, so no browser
        // opens.
        host.Engine.Links.Launcher = (_, url) => { launched.Add(url); return true; };
        var tap = host.Build(e => e.CreateObject("Store").AddComponent<TapController>());
        tap.updateURL = update;
        tap.downloadURL = download;
        tap.autoCheckTap();
        Assert.Equal(opened is null ? [] : [opened], launched);
        // The store scheme is asked about exactly once in every row, even when both links are
        // empty.
        Assert.Equal([TapController.StoreScheme], handlers.Asked);
    }

    /// <summary>
    /// There is nothing to assert on; the test passes when all four calls return without throwing.
    /// </summary>
    [Fact]
    public void The_native_ios_calls_change_nothing_here()
    {
        SendMessageToiOS.MailIniOS();
        SendMessageToiOS.RateIniOS();
        SendMessageToiOS.SentPicturePathToiOS("/tmp/x.png");
        SendMessageToiOS.sentPicturePathToiOS("/tmp/x.png");
    }

    /// <summary>
    /// A scheme starts with a letter and may go on with digits, dots, plus signs and hyphens; empty
    /// text, a leading digit, spaces, semicolons and slashes are refused.
    /// </summary>
    [Theory]
    [InlineData("taptap", true)]
    [InlineData("x-scheme.v2+a", true)]
    [InlineData("", false)]
    [InlineData("2go", false)]
    [InlineData("a b", false)]
    [InlineData("a;rm -rf", false)]
    [InlineData("../x", false)]
    public void Only_well_formed_schemes_reach_the_desktop_query(string scheme, bool wellFormed)
    {
        Assert.Equal(wellFormed, DesktopLinkHandlers.IsScheme(scheme));
        // Only malformed schemes are queried, as their answer must be false on any machine; for a
        // well-formed one it would depend on what is installed.
        if (!wellFormed) Assert.False(DesktopLinkHandlers.Instance.HasHandler(scheme));
    }
}
