using Lockbox.Game.Core;
using Lockbox.Game.Dialogue;
using Lockbox.Game.Player;

namespace Lockbox.Game.Shell;

/// <summary>
/// The in-game interface of a level, on the interface's root object (which also carries the animator with
/// "GUIAni_ShowMenu" and "GUIAni_HideMenu"): opens and closes the pause menu, freezing and releasing the players;
/// restores and stores the look sensitivity and the music and effect levels; and lets a keyboard or gamepad open the
/// bag and step through it, press the laser buttons, switch the character and step through and adjust the menu.
/// </summary>
/// <remarks>
/// Every key action takes a short input lock (<see cref="keyrun"/> false) that <see cref="intervalTime"/> ends, so a
/// held axis repeats its step once per pause. The pause is counted in real time: the menu stops game time, and a lock
/// counted in game time would never end while it is open.
/// </remarks>
[Description("The in-game interface of a level, on the interface's root object (which also carries the animator with \"GUIAni_ShowMenu\" and \"GUIAni_HideMenu\"): opens and closes the pause menu, freezing and releasing the players; restores and stores the look sensitivity and the music and effect levels; and lets a keyboard or gamepad open the bag and step through it, press the laser buttons, switch the character and step through and adjust the menu. Every key action takes a short input lock (keyrun false) that intervalTime ends, so a held axis repeats its step once per pause. The pause is counted in real time: the menu stops game time, and a lock counted in game time would never end while it is open.")]
public class GUIController : Component, IUpdate
{
    public const string MouseSensitivityKey = PlayerSettings.MouseSensitivityKey;
    public const string MusicKey = "BGMSound";
    public const string EffectKey = "EffectSound";
    public const float DefaultMouseSensitivity = PlayerSettings.DefaultSensitivity;
    public const float DefaultMusic = 0f;
    public const float DefaultEffect = -1.3f;

    public const string ShowMenuState = "GUIAni_ShowMenu";
    public const string HideMenuState = "GUIAni_HideMenu";
    public const string BlurOnState = "PlayerAni_CameraBlurOn";
    public const string BlurOffState = "PlayerAni_CameraBlurOff";
    public const string LevelListScene = "GameLevelsScene";

    /// <summary>Lock after "Bags", "Opt" and the two bag buttons.</summary>
    public const float LongLock = 0.3f;
    /// <summary>Lock after a step in the bag or the menu, and after "Cancel".</summary>
    public const float ShortLock = 0.1f;

    /// <summary>The mixer that takes "Music" and "Effect"; this engine has one, so the name is only a note.</summary>
    [Description("The mixer that takes \"Music\" and \"Effect\"; this engine has one, so the name is only a note.")]
    public string audioMixer = "";
    [Description("The slider of the music level (restored and stored).")]
    public Slider? bgmSoundSolid;
    [Description("The slider of the effect level (restored and stored).")]
    public Slider? effectSoundSolid;
    [Description("The slider of the look sensitivity (restored and stored, handed to the players).")]
    public Slider? mouseSolid;
    [Description("The menu button, shown or hidden by setMenuBtn.")]
    public Button? menuBtn;
    [Description("The character switch button (a BoolClick), pressed by \"ChangeRole\".")]
    public Button? roleBtn;
    [Description("The on-screen movement stick, shown only while touch is used.")]
    public SceneObject? moveStick;
    [Description("The tool bar, hidden while the menu is open.")]
    public SceneObject? toolViewOjb;
    [Description("Sounds paused while the menu is open and played again when it closes.")]
    public List<AudioSource> stopSounds = new();
    [Description("A sound played when the menu opens.")]
    public AudioSource? clickSound;
    [Description("A sound played when the menu closes.")]
    public AudioSource? closeSound;
    [Description("Touch-only objects, shown with the movement stick.")]
    public List<SceneObject> mobileObjs = new();
    [Description("The group of laser buttons that the keys press.")]
    public SceneObject? laserForder;
    [Description("The bag interface: its first child's BoolClick opens the bag; its scroll list is stepped by the keys.")]
    public SceneObject? bagsForder;
    [Description("The pause menu.")]
    public SceneObject? menuForder;
    [Description("The talk panel: while it shows, the bag and character keys are ignored and \"Cancel\" ends the conversation instead of opening the menu.")]
    public SceneObject? talkForder;
    /// <summary>The settings panel opened from the menu: while it shows (and in the frame it closes) it has the keys.</summary>
    [Description("The settings panel opened from the menu: while it shows (and in the frame it closes) it has the keys.")]
    public SceneObject? settingsForder;

    /// <summary>The menu is open.</summary>
    [Description("The menu is open.")]
    public bool menuon;

    /// <summary>The input lock: false while a key-repeat pause runs.</summary>
    [Description("The input lock: false while a key-repeat pause runs.")]
    public bool keyrun = true;

    /// <summary>Index of the selected menu item in <see cref="itemGroup"/>.</summary>
    [Description("Index of the selected menu item in itemGroup.")]
    public int keyindex;

    /// <summary>Index of the selected bag item among the bag list's rows.</summary>
    [Description("Index of the selected bag item among the bag list's rows.")]
    public int bagindex;

    /// <summary>The menu items in navigation order; each carries a button or a slider.</summary>
    [Description("The menu items in navigation order; each carries a button or a slider.")]
    public List<SceneObject> itemGroup = new();
    [Description("The players frozen while the menu is open.")]
    public List<PlayerController> players = new();
    [Description("The menu item selected now.")]
    public SceneObject? nowSelectItem;
    [Description("The bag button's BoolClick (found in bagsForder at the start).")]
    public BoolClick? bagsBoolClick;

    // Ends of the pauses taken, in real time; each one due ends the lock, as a scheduled call would.
    private readonly List<double> _unlocks = new(4);
    private bool _lockedThisFrame;
    private readonly List<Button> _buttons = new();
    private readonly List<Talk> _talks = new();
    private bool? _touchShown;
    private bool _settingsShownLastFrame;
    private BackController? _back;
    private SettingsController? _settings;

    protected override void Start()
    {
        if (players.Count == 0 && Engine.FindObjectOfType<PlayerController>() is { } first) players.Add(first);
        var prefs = Engine.Prefs;
        if (Ref.Exists(mouseSolid)) mouseSolid!.value = PlayerSettings.Sensitivity(prefs, MouseSensitivityKey);
        if (Ref.Exists(bgmSoundSolid)) bgmSoundSolid!.value = prefs.GetFloat(MusicKey, DefaultMusic);
        if (Ref.Exists(effectSoundSolid)) effectSoundSolid!.value = prefs.GetFloat(EffectKey, DefaultEffect);
        setMouseSensitivity();
        setAudio();
        if (Ref.Exists(moveStick) && moveStick!.ActiveSelf)
            foreach (var o in mobileObjs)
                if (Ref.Exists(o)) o.SetActive(true);
        bagsBoolClick = FirstBoolClick(bagsForder);
        _back = Engine.FindObjectOfType<BackController>();
        _settings = Ref.Exists(settingsForder) ? settingsForder!.GetComponentInParent<SettingsController>() : null;
        PlayerSettings.ApplyTextSize(Engine);
    }

    // ---- operations ----------------------------------------------------------------------------------

    [Description("Opens the pause menu: closes the bag, freezes the players, plays the menu's show animation.")]
    public void showMenu()
    {
        if (Ref.Exists(bagsBoolClick))
        {
            bagsBoolClick!.setCheck(true);
            bagsBoolClick.SceneObject.SetActive(false);
        }
        Play(clickSound);
        foreach (var p in players)
        {
            if (!Ref.Exists(p)) continue;
            p.stopit();
            p.GetComponent<Animator>()?.Play(BlurOnState);
        }
        GetComponent<Animator>()?.Play(ShowMenuState);
        menuon = true;
        if (Ref.Exists(toolViewOjb)) toolViewOjb!.SetActive(false);
        // Focus on the item the menu would step from, so a keyboard or gamepad player can press it at once.
        if (keyindex >= 0 && keyindex < itemGroup.Count) Focus(itemGroup[keyindex]);
    }

    [Description("Closes the pause menu: releases the players, resumes time and the paused sounds.")]
    public void hideMenu()
    {
        if (Ref.Exists(bagsForder))
        {
            var children = bagsForder!.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Name == "BagsBtn") children[i].SetActive(true);
        }
        Play(closeSound);
        foreach (var p in players)
        {
            if (!Ref.Exists(p)) continue;
            p.resume();
            p.GetComponent<Animator>()?.Play(BlurOffState);
        }
        GetComponent<Animator>()?.Play(HideMenuState);
        menuon = false;
        Engine.Time.TimeScale = 1f;
        foreach (var s in stopSounds) Play(s);
        if (Ref.Exists(toolViewOjb)) toolViewOjb!.SetActive(true);
        // The bag button was hidden while the menu was open; bring it back unless the scene keeps it elsewhere.
        if (Ref.Exists(bagsBoolClick) && !bagsBoolClick!.SceneObject.ActiveSelf) bagsBoolClick.SceneObject.SetActive(true);
        _touchShown = null;
    }

    /// <summary>Stores the look speed of <see cref="mouseSolid"/> (percent) and puts it on every player.</summary>
    [Description("Hands the slider's look sensitivity to the players and stores it.")]
    public void setMouseSensitivity()
    {
        if (!Ref.Exists(mouseSolid)) return;
        Engine.Prefs.SetFloat(MouseSensitivityKey, mouseSolid!.value);
        foreach (var p in players)
            if (Ref.Exists(p)) PlayerSettings.Apply(p, Engine.Prefs);
    }

    [Description("Applies and stores the music and effect levels of the sliders.")]
    public void setAudio()
    {
        if (Ref.Exists(bgmSoundSolid))
        {
            Engine.Prefs.SetFloat(MusicKey, bgmSoundSolid!.value);
            Engine.Audio.SetFloat("Music", bgmSoundSolid.value);
        }
        if (Ref.Exists(effectSoundSolid))
        {
            Engine.Prefs.SetFloat(EffectKey, effectSoundSolid!.value);
            Engine.Audio.SetFloat("Effect", effectSoundSolid.value);
        }
    }

    [Description("Makes the given button the character switch button.")]
    public void changeRoleBtn(Button value) => roleBtn = value;

    [Description("Makes the given object the bag interface.")]
    public void changeBagsForder(SceneObject value)
    {
        bagsForder = value;
        bagsBoolClick = FirstBoolClick(value);
    }

    [Description("Shows the menu button (1) or hides it (other values).")]
    public void setMenuBtn(int value)
    {
        if (Ref.Exists(menuBtn)) menuBtn!.SceneObject.SetActive(value == 1);
    }

    [Description("Loads the level list.")]
    public void toTitle() => Engine.Scenes.LoadScene(LevelListScene);

    /// <summary>The end of a key-repeat pause.</summary>
    [Description("The end of a key-repeat pause.")]
    public void intervalTime() => keyrun = true;

    /// <summary>Pauses the sounds of <see cref="stopSounds"/> and stops game time; the menu's animation calls it by name.</summary>
    private void timeStop()
    {
        foreach (var s in stopSounds)
            if (Ref.Exists(s)) s.Pause();
        Engine.Time.TimeScale = 0f;
    }

    // ---- the frame -----------------------------------------------------------------------------------

    public void Update()
    {
        ShowTouchObjects();
        EndDuePauses();
        bool settings = Ref.Exists(_settings) ? _settings!.IsOpen : Ref.Exists(settingsForder) && settingsForder!.ActiveInHierarchy;
        bool settingsBefore = _settingsShownLastFrame;
        _settingsShownLastFrame = settings;
        if (settings != settingsBefore) SettingsShown(settings);
        if (settings || settingsBefore) return;
        if (!keyrun) return;
        _lockedThisFrame = false;
        var input = Engine.Input;
        bool talking = Ref.Exists(talkForder) && talkForder!.ActiveInHierarchy;

        if (input.GetButtonUp("Bags") && !talking)
        {
            Lock(LongLock);
            if (Ref.Exists(bagsForder) && bagsForder!.Children.Count > 0
                && bagsForder.Children[0].GetComponent<BoolClick>() is { } bag)
                bag.OnPointerClick(null);
        }

        if (input.GetButtonUp("Opt") && !talking)
        {
            Lock(LongLock);
            PressLaserButtons();
        }

        BagStep(input);
        if (menuon) MenuStep(input);

        if (input.GetButtonUp("ChangeRole") && !talking && Ref.Exists(roleBtn)
            && roleBtn!.GetComponent<BoolClick>() is { Enabled: true } role)
            role.clickRun();

        // A press that put a close-up back (the scene's back controller) does not also open the menu; one that
        // closed a conversation does not either.
        if (input.GetButtonUp("Cancel") && !(Ref.Exists(_back) && _back!.ClosedOnPress))
        {
            Lock(ShortLock);
            if (talking) CloseTalk();
            else if (menuon) hideMenu(); else showMenu();
        }
    }

    /// <summary>Ends the conversation that holds the talk panel, as its last line would.</summary>
    private void CloseTalk()
    {
        _talks.Clear();
        Engine.FindObjectsOfType(_talks, includeInactive: true);
        foreach (var t in _talks)
            if (t.Running && t.talkPanel == talkForder) { t.close(); break; }
        _talks.Clear();
    }

    /// <summary>
    /// The menu column steps aside while the settings panel shows (the panel would lie over it), and comes back with
    /// the look speed the panel may have changed.
    /// </summary>
    private void SettingsShown(bool shown)
    {
        if (!shown && Ref.Exists(mouseSolid))
            mouseSolid!.SetValueWithoutNotify(PlayerSettings.Sensitivity(Engine.Prefs, MouseSensitivityKey));
        if (!Ref.Exists(menuForder) || !menuon) return;
        menuForder!.SetActive(!shown);
        // The panel gave the focus back while the column was still hidden; give it again now that it shows.
        if (!shown && Engine.UI.Selected is not { ActiveInHierarchy: true } && keyindex >= 0 && keyindex < itemGroup.Count)
            Focus(itemGroup[keyindex]);
    }

    private void BagStep(InputState input)
    {
        if (!Ref.Exists(bagsForder) || bagsForder!.GetComponentInChildren<ScrollView>() is not { } view) return;
        var viewObj = view.SceneObject;
        if (viewObj.Children.Count == 0 || viewObj.Children[0].Children.Count == 0) return;
        var content = viewObj.Children[0].Children[0];
        int n = content.Children.Count;
        if (n < 2) return;

        float leftRight = input.GetAxis("LeftRight"), upDown = input.GetAxis("UpDown");
        if (bagsForder.Children.Count > 2 && bagsForder.Children[2] is { ActiveInHierarchy: true } options)
        {
            if (leftRight == 1f) { Lock(LongLock); ClickChild(options, 0); }
            else if (leftRight == -1f) { Lock(LongLock); ClickChild(options, 1); }
        }
        if (input.GetButtonUp("Down") || upDown == -1f)
        {
            Lock(ShortLock);
            if (++bagindex >= n) bagindex = 1;
            SelectBagItem(view, content, n);
        }
        if (input.GetButtonUp("Up") || upDown == 1f)
        {
            Lock(ShortLock);
            if (--bagindex <= 0) bagindex = n - 1;
            SelectBagItem(view, content, n);
        }
    }

    private void SelectBagItem(ScrollView view, SceneObject content, int n)
    {
        content.Children[bagindex].GetComponent<Button>()?.onClick.Invoke();
        view.verticalNormalizedPosition = 1f - (float)bagindex / (n - 1);
        // The item's options are then the interface's selection, so the submit button (E, Enter, A) uses the item
        // instead of pressing what the aiming dot is on behind the bag.
        if (bagsForder!.Children.Count > 2 && bagsForder.Children[2] is { ActiveInHierarchy: true } options)
            for (int i = 0; i < options.Children.Count; i++)
                if (options.Children[i].GetComponent<Button>() is { IsInteractable: true } first && options.Children[i].ActiveInHierarchy)
                {
                    Engine.UI.SetSelected(first.SceneObject);
                    break;
                }
    }

    private void MenuStep(InputState input)
    {
        // A selected slider steps itself (a step per press, then repeating while held; see Slider).
        float upDown = input.GetAxis("UpDown");
        if (input.GetButtonUp("Down") || upDown == -1f)
        {
            Lock(ShortLock);
            keyindex++;
            Wrap();
        }
        if (input.GetButtonUp("Up") || upDown == 1f)
        {
            Lock(ShortLock);
            keyindex--;
            Wrap();
        }
        if (_lockedThisFrame && keyindex >= 0 && keyindex < itemGroup.Count)
        {
            Focus(itemGroup[keyindex]);
            Play(clickSound);
        }
    }

    private void Wrap()
    {
        if (keyindex < 0) keyindex = itemGroup.Count - 1;
        if (keyindex >= itemGroup.Count) keyindex = 0;
    }

    private void Focus(SceneObject? item)
    {
        if (!Ref.Exists(item)) return;
        Engine.UI.SetSelected(item);
        nowSelectItem = item;
    }

    private void PressLaserButtons()
    {
        if (!Ref.Exists(laserForder)) return;
        _buttons.Clear();
        laserForder!.GetComponentsInChildren(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i].SceneObject.ActiveSelf) _buttons[i].onClick.Invoke();
    }

    private static void ClickChild(SceneObject parent, int index)
    {
        if (parent.Children.Count > index) parent.Children[index].GetComponent<Button>()?.onClick.Invoke();
    }

    private void Lock(float pause)
    {
        keyrun = false;
        _lockedThisFrame = true;
        _unlocks.Add(Engine.Time.UnscaledTime + pause);
    }

    private void EndDuePauses()
    {
        double now = Engine.Time.UnscaledTime;
        for (int i = _unlocks.Count - 1; i >= 0; i--)
        {
            if (_unlocks[i] > now + 1e-6) continue;
            _unlocks.RemoveAt(i);
            intervalTime();
        }
    }

    /// <summary>
    /// The on-screen stick and the touch-only objects show only while touch is in use: a finger on the screen shows
    /// them, the keyboard, mouse look or a gamepad moving the player hides them. Until either happens they stay as
    /// the scene has them, so the first touch can take hold of the stick. Left alone while the menu is open.
    /// </summary>
    private void ShowTouchObjects()
    {
        if (menuon) return;
        var input = Engine.Input;
        bool touch;
        if (input.TouchCount > 0) touch = true;
        else if (input.GetAxis("Horizontal") != 0 || input.GetAxis("Vertical") != 0 || input.GetMouseButtonDown(1)
                 || input.GetAxis("Mouse XT") != 0 || input.GetAxis("Mouse YT") != 0) touch = false;
        else return;
        if (_touchShown == touch) return;
        _touchShown = touch;
        if (Ref.Exists(moveStick))
        {
            moveStick!.SetActive(touch);
            if (touch && moveStick.GetComponent<Joystick>() is { } stick)
                foreach (var p in players)
                    if (Ref.Exists(p)) p.moveStick = stick;
        }
        foreach (var o in mobileObjs)
            if (Ref.Exists(o)) o.SetActive(touch);
    }

    private static BoolClick? FirstBoolClick(SceneObject? root) =>
        Ref.Exists(root) ? root!.GetComponentInChildren<BoolClick>() : null;

    private static void Play(AudioSource? s)
    {
        if (Ref.Exists(s)) s!.Play();
    }
}
