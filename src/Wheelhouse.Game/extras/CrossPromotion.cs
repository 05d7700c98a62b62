using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using MyUtils;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Menu;

namespace Wheelhouse.Game.Extras;

/// <summary>
/// The remote message: fetched when the menu starts, offered through the message button when
/// it is newer than the last one opened, shown in the stored language, and able to pay its
/// reward once.
/// </summary>
public sealed class CrossPromotion : Behaviour
{
    public string jsonRawURL = "";
    public RectTransform? Panel_CrossPromotion;
    public GameObject? msgMenuBtn;
    public Text? buttonText;
    public Text? messageText;
    public Button? btn;

    public int msgIndex;
    public string link = "";
    public bool isReward;
    public bool isBtn = true;
    public int rewardAmount;

    /// <summary>The largest reward a remote message may pay; a document asking for more (or less than 0) pays nothing.</summary>
    public const int MaxReward = 1_000_000;
    public const float PrizeDelay = 1f;

    /// <summary>Raised when the panel closes, by its close button or by a link that pays nothing.</summary>
    public event Action? Closed;

    // A second press during the wait must not pay the prize twice.
    private bool prizeClaimed;

    // Runs of the game that were already told the message address is unset.
    private static readonly ConditionalWeakTable<EngineContext, object> toldNoAddress = new();

    protected override void Start()
    {
        if (Application.InternetReachability != NetworkReachability.NotReachable) Load_CrossPromotion();
        else Log.Warning("Error. Check internet connection!");
    }

    /// <summary>Starts fetching the message document.</summary>
    public void Load_CrossPromotion() => StartCoroutine(LoadMessage());

    private IEnumerator LoadMessage()
    {
        if (string.IsNullOrWhiteSpace(jsonRawURL))
        {
            // The normal case of a fresh install, not a fault: said once per run of the game.
            if (EngineContext.Current is not { } run || toldNoAddress.TryAdd(run, toldNoAddress))
                Log.Info("Load json file error: no message address is set");
            yield break;
        }
        var settings = RemoteContentSettings.Current;
        var request = WebRequest.Get(jsonRawURL, settings.Timeout, settings.maxBytes);
        yield return request;
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Warning("Load json file error: " + request.Error);
            yield break;
        }
        var game = ParseJSON_ToGame(request.Data);
        if (game is null)
        {
            Log.Warning("Cannot serialize json to object");
            yield break;
        }
        if (!game.showPromo) yield break;

        msgIndex = game.msgIndex;
        link = game.link ?? "";
        bool turkish = PlayerPrefs.GetInt(StoredKeys.Language, 0) == 1;
        if (buttonText is not null) buttonText.Value = (turkish ? game.btnText : game.btnTextEN) ?? "";
        if (messageText is not null) messageText.Value = (turkish ? game.messageText : game.messageTextEN) ?? "";
        isReward = game.isReward;
        rewardAmount = game.rewardAmount;
        if (isReward && (rewardAmount < 0 || rewardAmount > MaxReward))
        {
            // Outside input: a negative prize would take money away, a huge one is no prize we give.
            Log.Warning($"Message reward {rewardAmount} refused: rewards run from 0 to {MaxReward}.");
            isReward = false;
            rewardAmount = 0;
        }
        isBtn = game.isButton;
        if (PlayerPrefs.GetInt(StoredKeys.Message, 0) < msgIndex) msgMenuBtn?.SetActive(true);
    }

    internal static CrossPromotion_Game? ParseJSON_ToGame(byte[] body) => JsonFields.FromJsonUtf8<CrossPromotion_Game>(body);

    public void MessageButtonClick()
    {
        msgMenuBtn?.SetActive(false);
        prizeClaimed = false;
        PlayerPrefs.SetInt(StoredKeys.Message, msgIndex);
        if (UIManager.instance is { } ui) Utils.FadeInImageCustom(ui.background, 0.6f);
        if (Panel_CrossPromotion is not null) Utils.MoveX(Panel_CrossPromotion, 0f);
        if (!isBtn) btn?.GameObject.SetActive(false);
    }

    public void OpenLink()
    {
        Application.OpenUrl(link);
        if (!isReward) CloseMessage();
        else if (!prizeClaimed)
        {
            prizeClaimed = true;
            // The wait lives on its own object: closing the panel or picking a mode must not lose the prize.
            DelayedReward.Promise(rewardAmount, PrizeDelay, ShowPrize);
        }
    }

    private void ShowPrize()
    {
        if (!this.IsAlive()) return;
        if (btn.IsAlive()) btn!.GameObject.SetActive(false);
        if (messageText.IsAlive()) messageText!.Value = string.Format(CultureInfo.CurrentCulture, "+ {0:n0}", rewardAmount);
    }

    public void CloseMessage()
    {
        if (UIManager.instance is { } ui) Utils.FadeOutImage(ui.background);
        if (Panel_CrossPromotion is not null) Utils.MoveXOut(Panel_CrossPromotion, 700f);
        Closed?.Invoke();
    }
}
