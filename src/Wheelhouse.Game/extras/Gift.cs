using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Menu;

namespace Wheelhouse.Game.Extras;

/// <summary>
/// One-time gifts of 2000 for visiting two of the maker's accounts. The claim is stored before
/// the payment, so a gift can never be paid twice.
/// </summary>
public sealed class Gift : Behaviour
{
    public const int Reward = 2000;
    public const float PayDelay = 1.5f;

    public Button? instagramButton;
    public Button? youtubeButton;

    private readonly List<Button> buttons = new(4);

    protected override void OnEnable()
    {
        if (instagramButton is null) instagramButton = Rewire(1, Instagram);
        if (youtubeButton is null) youtubeButton = Rewire(2, Youtube);
        if (PlayerPrefs.GetInt(StoredKeys.Instagram) != 0) ShowTick(instagramButton);
        if (PlayerPrefs.GetInt(StoredKeys.Youtube) != 0) ShowTick(youtubeButton);
    }

    private Button? Rewire(int position, Action handler)
    {
        buttons.Clear();
        GameObject.GetComponentsInChildren(includeInactive: false, buttons);
        if (buttons.Count <= position) return null;
        var button = buttons[position];
        button.RemoveAllListeners();
        button.AddListener(handler);
        return button;
    }

    public void Instagram() => Claim(StoredKeys.Instagram, LinkFromWeb.instagram, instagramButton);

    public void Youtube() => Claim(StoredKeys.Youtube, LinkFromWeb.youtube, youtubeButton);

    private void Claim(string key, string link, Button? button)
    {
        Application.OpenUrl(link);
        if (PlayerPrefs.GetInt(key) != 0) return;
        // The wait lives on its own object: closing the panel or leaving the menu must not lose a claimed gift.
        DelayedReward.Promise(Reward, PayDelay, () => ShowTick(button));
        PlayerPrefs.SetInt(key, 1);
    }

    /// <summary>Swaps the button's caption for its tick: the second label hides, the third image shows.</summary>
    public static void ShowTick(Button? btn)
    {
        if (!btn.IsAlive()) return;
        var texts = btn!.GameObject.GetComponentsInChildren<Text>(includeInactive: true);
        var images = btn.GameObject.GetComponentsInChildren<Image>(includeInactive: true);
        if (texts.Count > 1) texts[1].GameObject.SetActive(false);
        if (images.Count > 2) images[2].GameObject.SetActive(true);
    }
}
