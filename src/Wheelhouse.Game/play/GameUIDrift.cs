using Wheelhouse.Engine;
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Play;

/// <summary>
/// The drift scene's HUD controller: pause (button, back key, the application going to the
/// background), continue, restart and back to the menu. The widgets are set with the scene.
/// </summary>
public sealed class GameUIDrift : SceneController<GameUIDrift>
{
    public GameObject controlCanvas = null!;
    public GameObject completed = null!;
    public GameObject pause = null!;
    public RectTransform background = null!;
    public Image timeImg = null!;
    public Text driftText = null!;
    public Text driftPointText = null!;
    public Text driftEndScore = null!;
    public bool isBackPressed;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Pause();
    }

    protected override void Update()
    {
        // The pad's Start is the pause button.
        if (Input.GetGamepadButtonDown(GamepadButton.Start) && !pause.ActiveSelf && !completed.ActiveSelf) Pause();
        if (!Input.BackKeyDown || isBackPressed) return;
        var manager = GameManagerDrift.instance;
        if (manager is not null && manager.isGameEnded) return;
        isBackPressed = true;
        Pause();
    }

    public void Pause()
    {
        pause.SetActive(true);
        controlCanvas.SetActive(false);
        AudioListener.Pause = true;
        Time.TimeScale = 0f;
    }

    public void Continue()
    {
        isBackPressed = false;
        pause.SetActive(false);
        controlCanvas.SetActive(true);
        NormalizeTime();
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

    public void NormalizeTime()
    {
        AudioListener.Pause = false;
        Time.TimeScale = 1f;
    }
}
