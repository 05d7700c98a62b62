using System.Collections;
using System.Numerics;
using MyUtils;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Menu;

/// <summary>
/// The main menu's button handlers: mode panel, settings, garage and its part panels, the
/// car doors, the quit question on the back key, and loading a game scene.
/// </summary>
public sealed class Menu : Behaviour
{
    public Transform doorLeft = null!;
    public Transform doorRight = null!;

    /// <summary>The gift panel, opened from the bottom menu.</summary>
    public RectTransform? gift;

    /// <summary>True only at the top level, with no panel or pop-up open: the one state the back key acts in.</summary>
    public bool isFirstScene = true;

    /// <summary>The widget the keyboard and the pad start on at the top level (Play).</summary>
    public GameObject? topFocus;

    /// <summary>The garage menu's first button, focused when the garage opens.</summary>
    public GameObject? garageFocus;

    /// <summary>The remote message, whose panel the back action closes.</summary>
    public Extras.CrossPromotion? promotion;

    /// <summary>The challenge board, opened again when the player comes back from watching one of its runs.</summary>
    public ChallengeBoard? board;

    private static UIManager UI => UIManager.instance!;

    protected override void Start()
    {
        isFirstScene = true;
        if (topFocus is not null) EventSystem.Current.SetFocus(topFocus);
        if (Replay.ReplayWatch.TakeBoardReturn()) board?.Open();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) AskQuit();
        else if (EventSystem.Current.TakeCancel()) Back();
    }

    /// <summary>
    /// The menu's own back action (Backspace, the pad's B), apart from the phone's back key:
    /// closes what is open one level at a time (part panel, garage, the panels and pop-ups of
    /// the top level); at the top level it does nothing.
    /// </summary>
    public void Back()
    {
        var ui = UI;
        if (ui.loading.ActiveSelf) return;
        // A pop-up sliding out (past half way) is already closed.
        if (ui.notEnough.GameObject.ActiveSelf && ui.notEnough.AnchoredX < 350f
            && ui.notEnough.GameObject.GetComponent<Extras.PopUp>() is { } pop)
        {
            pop.Close();
            return;
        }
        if (promotion is { Panel_CrossPromotion: { } message } && message.GameObject.ActiveSelf && message.AnchoredX < 350f)
        {
            promotion.CloseMessage();
            return;
        }
        if (isFirstScene) return;
        if (ui.mainGarage.GameObject.ActiveSelf) { BackGarage(); return; }
        if (OpenPartPanel() is { } back) { back.BackFunction(); return; }
        if (ui.quitPop.GameObject.ActiveSelf) CancelQuit();
        else if (gift is not null && gift.GameObject.ActiveSelf) CloseGift();
        else if (ui.settings.GameObject.ActiveSelf) CloseSettings();
        else if (ui.gameMode.GameObject.ActiveSelf) BackPlay();
    }

    private static BackGaragePart? OpenPartPanel()
    {
        var ui = UI;
        RectTransform[] panels =
        {
            ui.wheel, ui.carColor, ui.windowColor, ui.spoiler, ui.scoop, ui.sticker, ui.carPlate, ui.exhaust, ui.horn,
            ui.camber, ui.suspension, ui.carCover, ui.windowTextFront, ui.windowTextBack, ui.headlightColor,
        };
        foreach (var panel in panels)
            if (panel is not null && panel.GameObject.ActiveSelf && panel.GameObject.GetComponentInChildren<BackGaragePart>() is { } back) return back;
        return null;
    }

    public void Play()
    {
        isFirstScene = false;
        Utils.FadeInImageCustom(UI.background, 0.9f);
        Utils.MoveX(UI.gameMode, 0f);
    }

    public void BackPlay()
    {
        isFirstScene = true;
        Utils.FadeOutImage(UI.background);
        Utils.MoveXOut(UI.gameMode, 900f);
    }

    public void OpenSettings()
    {
        isFirstScene = false;
        Utils.FadeInImageCustom(UI.background, 0.8f);
        Utils.MoveX(UI.settings, 0f);
    }

    public void CloseSettings()
    {
        isFirstScene = true;
        Utils.MoveXOut(UI.settings, 700f);
        Utils.FadeOutImage(UI.background);
    }

    public void OpenGarage()
    {
        isFirstScene = false;
        Utils.MoveYOut(UI.bottomMenu, -100f);
        Utils.MoveY(UI.mainGarage, 0f);
        Utils.MoveX(UI.door, 0f);
        if (garageFocus is not null) EventSystem.Current.SetFocus(garageFocus, remember: true);
    }

    public void BackGarage()
    {
        isFirstScene = true;
        Utils.MoveYOut(UI.mainGarage, -100f);
        Utils.MoveY(UI.bottomMenu, 0f);
        Utils.MoveXOut(UI.door, -100f);
        SwipeHandler.instance?.ReturnHome();
    }

    public void CancelQuit()
    {
        isFirstScene = true;
        Utils.MoveXOut(UI.quitPop, 700f);
        Utils.FadeOutImage(UI.background);
    }

    public void QuitGame() => Application.Quit();

    /// <summary>The quit button of the bottom menu asks the same question as the back key.</summary>
    public void AskQuit()
    {
        if (!isFirstScene) return;
        isFirstScene = false;
        Utils.FadeInImageCustom(UI.background, 0.8f);
        Utils.MoveX(UI.quitPop, 0f);
    }

    public void OpenGift()
    {
        if (gift is null) return;
        isFirstScene = false;
        Utils.FadeInImageCustom(UI.background, 0.8f);
        Utils.MoveX(gift, 0f);
    }

    public void CloseGift()
    {
        if (gift is null) return;
        isFirstScene = true;
        Utils.MoveXOut(gift, 700f);
        Utils.FadeOutImage(UI.background);
    }

    public void OpenDoors()
    {
        Tween.RotateLocal(doorLeft, new Vector3(0f, 45f, 0f), 0.7f).SetEase(Ease.InCubic);
        Tween.RotateLocal(doorRight, new Vector3(0f, -45f, 0f), 0.7f).SetEase(Ease.InCubic);
        SoundManager.instance?.PlayDoorOpen();
    }

    public void CloseDoors()
    {
        Tween.RotateLocal(doorLeft, Vector3.Zero, 0.6f).SetEase(Ease.InCubic);
        Tween.RotateLocal(doorRight, Vector3.Zero, 0.6f).SetEase(Ease.InCubic);
        SoundManager.instance?.PlayDoorClose();
    }

    public void ModeFree() => StartCoroutine(LoadGame(1));
    public void ModeOffroad() => StartCoroutine(LoadGame(2));
    public void ModeAirport() => StartCoroutine(LoadGame(3));
    public void ModeDrift() => StartCoroutine(LoadGame(4));

    private IEnumerator LoadGame(int index)
    {
        UI.loading.SetActive(true);
        // The loading screen covers the whole view: the garage behind it is not drawn meanwhile,
        // which leaves the loading frames their time for the new scene.
        var view = Camera.Main;
        if (view is not null) view.Enabled = false;
        var load = SceneManager.LoadSceneAsync(index);
        while (!load.IsDone)
        {
            UI.loadingImg.FillAmount = load.Progress;
            yield return WaitForEndOfFrame.Instance;
        }
        // A scene that could not be built leaves the player in the menu, not behind the bar.
        if (load.Failed)
        {
            UI.loading.SetActive(false);
            if (view is not null) view.Enabled = true;
        }
    }

    // Garage part menus: prepare the panel's parts, swap the garage menu for the panel, turn the car.
    public void Wheels() => OpenPart(UI.wheel, -75f, static g => g.CreateWheels());
    public void CarColor() => OpenPart(UI.carColor, -75f);
    public void WindowColor() => OpenPart(UI.windowColor, -75f);
    public void Spoilers() => OpenPart(UI.spoiler, -140f, static g => g.CreateSpoilers());
    public void Scoops() => OpenPart(UI.scoop, -36f, static g => g.CreateScoops());
    public void Stickers() => OpenPart(UI.sticker, -140f);
    public void CarPlate() => OpenPart(UI.carPlate, -160f);
    public void Exhausts() => OpenPart(UI.exhaust, -160f, static g => g.CreateExhausts());
    public void Horns() => OpenPart(UI.horn, null, static g => g.CreateSound());
    public void Camber() => OpenPart(UI.camber, -36f);
    public void Suspension() => OpenPart(UI.suspension, -36f);
    public void CarCover() => OpenPart(UI.carCover, -36f);
    public void WindowTextFront() => OpenPart(UI.windowTextFront, 0f);
    public void WindowTextBack() => OpenPart(UI.windowTextBack, -180f);
    public void HeadlightColor() => OpenPart(UI.headlightColor, -36f);

    private static void OpenPart(RectTransform panel, float? angle, Action<Garage>? prepare = null)
    {
        if (prepare is not null && Garage.instance is { } garage) prepare(garage);
        Utils.MoveYOut(UI.mainGarage, -100f);
        Utils.MoveY(panel, 0f);
        if (angle is { } a) SwipeHandler.instance?.RotateTo(a);
    }
}
