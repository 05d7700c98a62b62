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

    /// <summary>The horn key while driving, as in the other driving scenes.</summary>
    public const KeyCode HornKey = KeyCode.H;
    public SoundData hornData = new();
    public AudioSource? hornSource;

    protected override void Start()
    {
        var go = new GameObject("hornSource");
        go.Transform.SetParent(Transform, worldPositionStays: false);
        hornSource = go.AddComponent<AudioSource>();
        var clips = hornData.audioClips;
        int horn = PlayerPrefs.GetInt(nameof(PartType.Horn), 0);
        // A stored choice the list does not hold sounds the standard horn.
        if ((uint)horn >= (uint)clips.Count) horn = 0;
        if (clips.Count > 0) hornSource.Clip = clips[horn];
    }

    /// <summary>Sounds the stored horn once; a press while it sounds starts it again.</summary>
    public void PlayHorn()
    {
        if (hornSource is null || hornSource.Clip is null) return;
        if (hornSource.IsPlaying) hornSource.Stop();
        hornSource.PlayOneShot(hornSource.Clip);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Pause();
    }

    protected override void Update()
    {
        // The pad's Start is the pause button.
        if (Input.GetGamepadButtonDown(GamepadButton.Start) && !pause.ActiveSelf && !completed.ActiveSelf) Pause();
        if (controlCanvas.ActiveInHierarchy && Input.GetKeyDown(HornKey)) PlayHorn();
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
