using System.Collections;
using Wheelhouse.Engine;
using MyUtils;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Hud;

/// <summary>
/// The driver controls every driving HUD shares: the indicator switches with their blinking
/// lights and ticking, the horn, the headlight switch, and the pause menu (pause, continue,
/// restart, menu, the back key, the application going to the background). The scene sets
/// the widget fields; the car's lights are taken once the car package has a player vehicle.
/// </summary>
// Before the car reads its input, so controls taken away this frame already keep the keys off it.
[UpdateOrder(-100)]
public abstract class DriverHud<T> : SceneController<T>, IDriverScreen where T : DriverHud<T>
{
    public const float BlinkStep = 0.4f;
    public const KeyCode LeftIndicatorKey = KeyCode.Q;
    public const KeyCode RightIndicatorKey = KeyCode.E;
    public const KeyCode HazardKey = KeyCode.X;
    public const KeyCode HornKey = KeyCode.H;
    public const KeyCode HeadlightKey = KeyCode.L;

    public GameObject controlCanvas = null!;
    public GameObject pause = null!;
    public Button? blinkRightButton;
    public Button? blinkLeftButton;
    public Button? blinkAllButton;
    public Button? headlightButton;
    public SoundData hornData = new();
    public Text? moneyAnim;
    public WaitForSeconds signalDelay = new(BlinkStep);
    public GameObject? signalRightImg;
    public GameObject? signalLeftImg;
    public GameObject? signalAllImg;
    public GameObject? headlightImg;
    public GameObject? rightSignal;
    public GameObject? leftSignal;
    public GameObject? headlight;
    public bool buttonPressedRight;
    public bool buttonPressedLeft;
    public bool buttonPressedAll;
    public bool isBackPressed;
    public AudioSource? hornSource;
    public AudioSource? blinkerSource;

    private ControlHold holds;
    private Coroutine? blinkRoutine;
    private VehicleController? car;
    private readonly Func<bool> carExists = static () => VehicleScene.PlayerVehicle is not null;
    private readonly List<Image> images = new(8);

    /// <summary>True once the car's lights were taken.</summary>
    public bool IsInitialised { get; private set; }

    /// <summary>Who keeps the on-screen controls away now; none means they show.</summary>
    public ControlHold Holds => holds;

    protected override void OnRegistered() => DriverScreen.Register(this);

    protected override void OnReleased() => DriverScreen.Unregister(this);

    protected override void Start()
    {
        if (VehicleScene.PlayerVehicle is not null) Init();
        else StartCoroutine(WaitSceneManager());

        hornSource = CreateAudioSource("hornSource");
        blinkerSource = CreateAudioSource("blinkerSource");
        var clips = hornData.audioClips;
        int horn = PlayerPrefs.GetInt(PartKeys.Selection(PartType.Horn), 0);
        // A stored choice the list does not hold (an older catalogue, a hand-edited store) sounds the standard horn.
        if ((uint)horn >= (uint)clips.Count) horn = 0;
        if (clips.Count > 0) hornSource.Clip = clips[horn];
        blinkerSource.Clip = VehicleSettings.Instance.IndicatorClip;
        blinkerSource.Loop = true;
    }

    public IEnumerator WaitSceneManager()
    {
        yield return new WaitUntil(carExists);
        Init();
    }

    public void Init()
    {
        if (IsInitialised) return;
        car = VehicleScene.PlayerVehicle;
        if (car is null) return;
        IsInitialised = true;
        rightSignal = car.RightIndicatorLights;
        leftSignal = car.LeftIndicatorLights;
        headlight = car.Headlight;
        OnInit();
        signalRightImg = LitOverlay(blinkRightButton);
        signalLeftImg = LitOverlay(blinkLeftButton);
        signalAllImg = LitOverlay(blinkAllButton);
        headlightImg = LitOverlay(headlightButton);
    }

    /// <summary>The scene-specific step of <see cref="Init"/>, after the lights were taken.</summary>
    protected virtual void OnInit() { }

    /// <summary>True while the back key must not open the pause panel.</summary>
    protected virtual bool BackKeyBlocked => false;

    /// <summary>True while the pad's Start must not open the pause panel.</summary>
    protected virtual bool PadPauseBlocked => false;

    /// <summary>False for a scene without the indicator, hazard and headlight switches: their keys do nothing there.</summary>
    protected virtual bool HasLightSwitches => true;

    public AudioSource CreateAudioSource(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        return go.AddComponent<AudioSource>();
    }

    /// <summary>The third image among the button and its children, inactive ones included: the button's lit overlay.</summary>
    private GameObject? LitOverlay(Button? button)
    {
        if (button is null) return null;
        images.Clear();
        button.GameObject.GetComponentsInChildren(true, images);
        return images.Count > 2 ? images[2].GameObject : null;
    }

    protected override void Update()
    {
        // The pad's Start is the pause button.
        if (Input.GetGamepadButtonDown(GamepadButton.Start) && !pause.ActiveSelf && !PadPauseBlocked) Pause();
        // Watching a replay from the game, the back key leaves it instead.
        if (Input.BackKeyDown && !isBackPressed && !BackKeyBlocked && !Replay.ReplayWatch.Watching)
        {
            isBackPressed = true;
            Pause();
        }

        bool controlsShown = controlCanvas.ActiveInHierarchy;
        if (car.IsAlive())
        {
            // Nothing drives while the on-screen controls are held: not the keys or pad, not a scripted driver.
            car!.CanControl = controlsShown;
        }
        if (!controlsShown) return;
        if (Input.GetKeyDown(HornKey)) PlayHorn();
        if (!HasLightSwitches) return;
        if (Input.GetKeyDown(LeftIndicatorKey)) SignalLeft();
        if (Input.GetKeyDown(RightIndicatorKey)) SignalRight();
        if (Input.GetKeyDown(HazardKey)) SignalAll();
        if (Input.GetKeyDown(HeadlightKey)) Headlight();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back leaves the game in the pause menu.
        if (paused) Pause();
    }

    // ---- The controls' holders ----

    public void HoldControls(ControlHold holder)
    {
        holds |= holder;
        controlCanvas.SetActive(false);
    }

    public void ReleaseControls(ControlHold holder)
    {
        holds &= ~holder;
        if (holds == ControlHold.None) controlCanvas.SetActive(true);
    }

    /// <summary>The money label rises and fades: a pickup was collected.</summary>
    public void ShowMoneyGained()
    {
        if (moneyAnim is { } label) Utils.MoneyUpAnim(label.RectTransform);
    }

    // ---- Indicators, horn, headlight ----

    public void SignalRight()
    {
        buttonPressedRight = !buttonPressedRight;
        StopSignals();
        buttonPressedLeft = false;
        buttonPressedAll = false;
        if (buttonPressedRight) StartBlink(LightBlink(rightSignal, signalRightImg));
    }

    public void SignalLeft()
    {
        buttonPressedLeft = !buttonPressedLeft;
        StopSignals();
        buttonPressedRight = false;
        buttonPressedAll = false;
        if (buttonPressedLeft) StartBlink(LightBlink(leftSignal, signalLeftImg));
    }

    public void SignalAll()
    {
        buttonPressedAll = !buttonPressedAll;
        StopSignals();
        buttonPressedRight = false;
        buttonPressedLeft = false;
        if (buttonPressedAll) StartBlink(LightBlinkAll(rightSignal, leftSignal, signalAllImg));
    }

    private void StartBlink(IEnumerator routine)
    {
        blinkerSource?.Play();
        blinkRoutine = StartCoroutine(routine);
    }

    /// <summary>
    /// Puts every indicator out and stops the ticking and the blinking. The wait for the car
    /// is not a blink: it keeps running, so a switch pressed early never leaves the HUD uninitialised.
    /// </summary>
    public void StopSignals()
    {
        blinkerSource?.Stop();
        if (blinkRoutine is not null) StopCoroutine(blinkRoutine);
        blinkRoutine = null;
        rightSignal?.SetActive(false);
        leftSignal?.SetActive(false);
        signalLeftImg?.SetActive(false);
        signalRightImg?.SetActive(false);
        signalAllImg?.SetActive(false);
    }

    public IEnumerator LightBlink(GameObject? lightObj, GameObject? img)
    {
        while (true)
        {
            bool on = lightObj is not null ? !lightObj.ActiveSelf : img is not null && !img.ActiveSelf;
            lightObj?.SetActive(on);
            img?.SetActive(on);
            yield return signalDelay;
        }
    }

    public IEnumerator LightBlinkAll(GameObject? left, GameObject? right, GameObject? img)
    {
        while (true)
        {
            bool on = left is not null ? !left.ActiveSelf : img is not null && !img.ActiveSelf;
            left?.SetActive(on);
            right?.SetActive(on);
            img?.SetActive(on);
            yield return signalDelay;
        }
    }

    public void PlayHorn()
    {
        if (hornSource is null || hornSource.Clip is null) return;
        if (hornSource.IsPlaying) hornSource.Stop();
        hornSource.PlayOneShot(hornSource.Clip);
    }

    public void Headlight()
    {
        if (headlight is null) return;
        bool on = !headlight.ActiveInHierarchy;
        headlight.SetActive(on);
        headlightImg?.SetActive(on);
    }

    // ---- Pause menu ----

    public void Pause()
    {
        pause.SetActive(true);
        HoldControls(ControlHold.Pause);
        AudioListener.Pause = true;
        Time.TimeScale = 0f;
    }

    public void Continue()
    {
        isBackPressed = false;
        pause.SetActive(false);
        ReleaseControls(ControlHold.Pause);
        NormalizeTime();
    }

    public void NormalizeTime()
    {
        AudioListener.Pause = false;
        Time.TimeScale = 1f;
    }

    public void Restart()
    {
        NormalizeTime();
        SceneManager.LoadScene(SceneManager.ActiveBuildIndex);
    }

    public void Menu()
    {
        NormalizeTime();
        SceneManager.LoadScene(0);
    }
}
