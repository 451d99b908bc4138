using Lockbox.Game.Core;
using Lockbox.Platform.Content;

namespace Lockbox.Game.Inventory;

/// <summary>
/// One clue of the clue board. A clue starts not found (" ?", grey) and is found by an event list or by combination:
/// the clues of its <see cref="conditionList"/>, exactly, selected on the board and combined at the combine button,
/// after copies of them have flown there. Selecting a found clue shows its details, picture, eye object and hint in
/// the shared details panel. Found clues and revealed hints are stored under the clue's object name (and that name
/// followed by "tips"); every find stores the scene's percentage of found clues while a progress label is present.
/// </summary>
[Description("One clue of the clue board. A clue starts not found (\" ?\", grey) and is found by an event list or by combination: the clues of its conditionList, exactly, selected on the board and combined at the combine button, after copies of them have flown there. Selecting a found clue shows its details, picture, eye object and hint in the shared details panel. Found clues and revealed hints are stored under the clue's object name (and that name followed by \"tips\"); every find stores the scene's percentage of found clues while a progress label is present.")]
public class ClueButton : Component, IUpdate
{
    public const string NotFoundText = " ?";
    public const string TipsSuffix = "tips";
    public const string ProgressTag = "Gamepec";
    public const string ShowHintState = "MorePanel_ShowBp";
    public const string HideHintState = "MorePanel_HideBp";

    /// <summary>Where the shared "more" button sits from the selected clue, in interface units (right, up).</summary>
    public static readonly Vector2 MoreOffset = new(50, 5);

    /// <summary>Grey of a clue not found yet.</summary>
    public static readonly Color Unfound = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Flying copies move one interface world unit per second and arrive within a tenth of one; the interface's world
    /// unit is the screen's height, so a flight takes the same time at every screen size.
    /// </summary>
    public const float ArriveDistance = 0.1f;

    [Description("The clues that combine into this one: exactly these, selected together and combined, find it.")]
    public List<ClueButton> conditionList = new();
    [Description("Colour of the clue while selected.")]
    public Color selctedColor = new(1f, 0.85f, 0.4f, 1f);
    [Description("The clue is selected on the board.")]
    public bool selected;
    [Description("The clue is found.")]
    public bool founded;
    [Description("The clue's hint has been revealed.")]
    public bool bpTips;
    [Description("Seconds between a find and delayRight.")]
    public float delayCount;
    [Description("Seconds between a click on the details panel and hideMore.")]
    public float delayMoreCount;
    [Description("Fires on every find.")]
    public EventList right = new();
    [Description("Fires when the scene starts with the clue already found (stored).")]
    public EventList startRight = new();
    [Description("Fires the first time the clue is ever found.")]
    public EventList firstRight = new();
    [Description("Fires when the hint is revealed.")]
    public EventList bpTip = new();
    [Description("Fires delayCount seconds after a find.")]
    public EventList delayRight = new();
    [Description("Fires when the shared \"more\" button is clicked for this clue.")]
    public EventList showMore = new();
    [Description("Fires delayMoreCount seconds after a click on the details panel.")]
    public EventList hideMore = new();
    [Description("Fires when a clue not found yet is selected.")]
    public EventList noFound = new();
    [Description("Colour of the clue once found.")]
    public Color targetColor = Color.White;
    [Description("The shared details panel.")]
    public SceneObject? morePanel;
    [Description("The shared \"more\" button placed beside the selected clue.")]
    public SceneObject? moreBtn;
    [Description("The picture of the details panel.")]
    public SceneObject? morePic;
    [Description("The eye icon of the details panel, shown when the clue has an eye object.")]
    public SceneObject? eyePic;
    [Description("The hint's text box, shown once the hint is revealed.")]
    public SceneObject? bpResponse;
    [Description("The button that reveals the hint.")]
    public SceneObject? bpShow;
    [Description("The clue's name on the board once found.")]
    [Text] public string titleText = "";
    [Description("The clue's details, shown in the details panel.")]
    [Text] public string moreText = "";
    [Description("The clue's hint.")]
    [Text] public string tipsText = "";
    [Description("An object shown with the details (its siblings are hidden).")]
    public SceneObject? eyeObj;
    [Description("A picture file under content/ shown in the details panel.")]
    [Asset("")] public string morePicSprite = "";
    [Description("A sound played when the clue is clicked.")]
    public AudioSource? clickAudio;
    [Description("A sound played when the clue is found.")]
    public AudioSource? foundAudio;
    [Description("A sound played when the hint is revealed.")]
    public AudioSource? bpTipsAudio;
    [Description("true: the clue is found as soon as the scene starts.")]
    public bool autoFoundCondition;
    [Description("With the combine button's conditionValue: 0 combines at any value, another number only at that value.")]
    public int condition;
    [Description("Background colour while not selected.")]
    public Color defaultColor = Color.White;
    [Description("Text colour while not selected.")]
    public Color defaultTextColor = Color.White;
    [Description("Where the flying copies of the condition clues head (the combine button).")]
    public SceneObject? flyTarget;
    [Description("The flying copies still on their way.")]
    public List<SceneObject> conditionObjs = new();

    // A flying copy is a full copy of a clue; it only flies and is counted, so it does not start as a clue itself.
    private bool _flyingCopy;
    private Action? _select, _showMore, _hideMore, _reveal;
    private readonly List<ClueButton> _census = new();

    private Label? OwnLabel => Items.FirstLabel(SceneObject);
    private Image? OwnImage => GetComponent<Image>();
    private string TipsKey => Name + TipsSuffix;

    protected override void Start()
    {
        if (_flyingCopy) return;
        _select = selectMe;
        _showMore = showMore.Invoke;
        _hideMore = () => Schedule(nameof(delayHideMore), delayMoreCount);
        _reveal = () => bpTipsCondition(true);

        var label = OwnLabel;
        var image = OwnImage;
        Items.SetText(label, NotFoundText);
        if (label is not null) label.color = Unfound;
        if (image is not null)
        {
            image.color = Unfound;
            image.Enabled = false;
        }
        defaultColor = defaultTextColor = Color.White;
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(_select);

        if (Engine.Prefs.GetInt(Name, 0) == 1)
        {
            startRight.Invoke();
            foundCondition(false, true);
            ShowDeselected();
        }
        if (Engine.Prefs.GetInt(TipsKey, 0) == 1) bpTipsCondition(false);
        if (autoFoundCondition) foundCondition(true, true);
    }

    // ---- finding -------------------------------------------------------------------------------------

    [Description("Finds the clue: its sound, its name and colour on the board, right (and firstRight the first time), stored as found.")]
    public void foundCondition() => foundCondition(true, true);

    [Description("Finds the clue without right, only if it is not found yet.")]
    public void foundConditionNoFounded()
    {
        if (!founded) foundCondition(true, false);
    }

    [Description("Finds the clue without firing right.")]
    public void foundConditionNoRight() => foundCondition(true, false);

    [Description("Finds the clue: its sound, its name and colour on the board, right (and firstRight the first time), stored as found.")]
    public void foundCondition(bool sound, bool doRightEvent)
    {
        if (sound) Items.Play(foundAudio);
        founded = true;
        UpdateProgress();
        if (OwnImage is { } image) image.color = targetColor;
        if (OwnLabel is { } label)
        {
            label.color = targetColor;
            label.text = titleText ?? "";
        }
        if (doRightEvent)
        {
            if (Engine.Prefs.GetInt(Name, 0) != 1) firstRight.Invoke();
            right.Invoke();
        }
        Schedule(nameof(delaySuccess), delayCount);
        Engine.Prefs.SetInt(Name, 1);
    }

    /// <summary>The percentage of the scene's active clues found, on the progress label and under the scene's name.</summary>
    private void UpdateProgress()
    {
        if (Engine.FindWithTag(ProgressTag) is not { } progress) return;
        _census.Clear();
        Engine.FindObjectsOfType(_census);
        int n = 0, f = 0;
        for (int i = 0; i < _census.Count; i++)
        {
            if (!_census[i].IsActiveAndEnabled) continue;
            n++;
            if (_census[i].founded) f++;
        }
        _census.Clear();
        if (n == 0) return;
        int percent = Percent(f, n);
        Items.SetText(Items.FirstLabel(progress), percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
        string scene = Engine.Scenes.ActiveSceneName;
        if (scene.Length > 0) Engine.Prefs.SetInt(scene, percent);
    }

    /// <summary>Found of all, in whole percent: halves round to the even neighbour, and anything above 99 shows 100.</summary>
    public static int Percent(int found, int all)
    {
        double p = 100.0 * found / all;
        return p > 99 ? 100 : (int)Math.Round(p, MidpointRounding.ToEven);
    }

    private void delaySuccess() => delayRight.Invoke();

    private void delayHideMore() => hideMore.Invoke();

    // ---- hints ---------------------------------------------------------------------------------------

    [Description("Reveals the hint (with its sound), stores that it was revealed and fires bpTip.")]
    public void bpTipsCondition() => bpTipsCondition(true);

    [Description("Reveals the hint (with its sound), stores that it was revealed and fires bpTip.")]
    public void bpTipsCondition(bool sound)
    {
        if (sound) Items.Play(bpTipsAudio);
        if (!Ref.Exists(bpShow) || !Ref.Exists(bpResponse)) return;
        ShowHint();
        bpTips = true;
        Engine.Prefs.SetInt(TipsKey, 1);
        bpTip.Invoke();
    }

    private void ShowHint()
    {
        if (bpShow!.GetComponent<Button>() is { } show) show.interactable = false;
        bpResponse!.SetActive(true);
        Items.SetText(Items.FirstLabel(bpResponse), tipsText);
        PlayPanel(ShowHintState);
    }

    private void HideHint()
    {
        if (bpShow!.GetComponent<Button>() is { } show) show.interactable = true;
        bpResponse!.SetActive(false);
        Items.SetText(Items.FirstLabel(bpResponse), "");
        PlayPanel(HideHintState);
    }

    private void PlayPanel(string state)
    {
        if (Ref.Exists(morePanel) && morePanel!.GetComponent<Animator>() is { } animator) animator.Play(state);
    }

    [Description("Forgets the eye object.")]
    public void clearEyeObj() => eyeObj = null;

    /// <summary>Forgets that the clue was found and its hint shown; the board shows it at the next start of the scene.</summary>
    [Description("Forgets that the clue was found and its hint shown; the board shows it at the next start of the scene.")]
    public void clear()
    {
        Engine.Prefs.DeleteKey(Name);
        Engine.Prefs.DeleteKey(TipsKey);
    }

    // ---- selecting -----------------------------------------------------------------------------------

    private void selectMe()
    {
        Replace(moreBtn, _showMore);
        Replace(morePanel, _hideMore);
        Items.Play(clickAudio);
        Replace(bpShow, _reveal);
        if (!founded)
        {
            noFound.Invoke();
            return;
        }
        if (Ref.Exists(bpShow) && Ref.Exists(bpResponse))
        {
            if (bpTips) ShowHint(); else HideHint();
        }
        if (Ref.Exists(morePanel) && Ref.Exists(moreBtn)) ShowDetails();
        selected = !selected;
        if (selected)
        {
            if (OwnImage is { } image)
            {
                image.Enabled = true;
                image.color = selctedColor;
            }
            if (OwnLabel is { } label) label.color = selctedColor;
        }
        else ShowDeselected();
    }

    private void ShowDeselected()
    {
        if (OwnImage is { } image)
        {
            image.Enabled = false;
            image.color = defaultColor;
        }
        if (OwnLabel is { } label) label.color = defaultTextColor;
    }

    /// <summary>Swaps the run-time click actions of the button on <paramref name="o"/> for <paramref name="action"/>.</summary>
    private static void Replace(SceneObject? o, Action? action)
    {
        if (!Ref.Exists(o) || action is null || o!.GetComponent<Button>() is not { } button) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    private void ShowDetails()
    {
        moreBtn!.SetActive(true);
        Board.PlaceBeside(moreBtn, SceneObject, MoreOffset);
        Items.SetText(Items.FirstLabel(morePanel), moreText);
        if (Ref.Exists(morePic))
        {
            morePic!.SetActive(false);
            if (!string.IsNullOrEmpty(morePicSprite))
            {
                if (morePic.GetComponent<Image>() is { } picture) picture.sprite = morePicSprite;
                morePic.SetActive(true);
            }
        }
        if (Ref.Exists(eyePic)) eyePic!.SetActive(false);
        if (!Ref.Exists(eyeObj)) return;
        if (Ref.Exists(eyePic)) eyePic!.SetActive(true);
        if (eyeObj!.Parent is { } shelf)
            for (int i = 0; i < shelf.Children.Count; i++) shelf.Children[i].SetActive(false);
        eyeObj.SetActive(true);
    }

    // ---- combining -----------------------------------------------------------------------------------

    /// <summary>
    /// Whether this clue combines from the selection: every condition clue selected, exactly
    /// <paramref name="allSelectedCount"/> of them, and <see cref="condition"/> 0 or <paramref name="conditionValue"/>.
    /// A clue among its own conditions never combines.
    /// </summary>
    public bool check(int allSelectedCount, int conditionValue)
    {
        if (conditionList.Count != allSelectedCount) return false;
        if (condition != 0 && condition != conditionValue) return false;
        for (int i = 0; i < conditionList.Count; i++)
            if (!Ref.Exists(conditionList[i]) || conditionList[i] == this || !conditionList[i].selected) return false;
        return true;
    }

    [Description("Sends copies of the condition clues flying to the given object; when they arrive the clue is found.")]
    public void doMe(SceneObject value) => flyTo(value);

    /// <summary>Sends a copy of each condition clue flying to <paramref name="value"/> and toggles their selection.</summary>
    private void flyTo(SceneObject? value)
    {
        for (int i = 0; i < conditionList.Count; i++)
        {
            var c = conditionList[i];
            if (!Ref.Exists(c) || c == this) continue;
            var copy = Engine.Copy(c.SceneObject, c.SceneObject.Parent);
            Items.SetText(Items.FirstLabel(copy), c.OwnLabel?.text ?? "");
            if (copy.GetComponent<ClueButton>() is { } twin) twin._flyingCopy = true;
            conditionObjs.Add(copy);
            c.selectMe();
        }
        flyTarget = value;
    }

    public void Update()
    {
        if (conditionObjs.Count == 0 || !Ref.Exists(flyTarget)) return;
        float step = Engine.Time.DeltaTime * Engine.Screen.Height;
        float arrive = ArriveDistance * Engine.Screen.Height;
        var target = UIRect.Layout(flyTarget!).Center;
        for (int i = 0; i < conditionObjs.Count; i++)
        {
            var copy = conditionObjs[i];
            if (!Ref.Exists(copy))
            {
                conditionObjs.RemoveAt(i--);
                continue;
            }
            if (Board.MoveTowards(copy, target, step) < arrive)
            {
                Engine.Destroy(copy);
                conditionObjs.RemoveAt(i);
                break;
            }
        }
        if (conditionObjs.Count > 0) return;
        foundCondition(true, true);
        flyTarget = null;
    }
}
