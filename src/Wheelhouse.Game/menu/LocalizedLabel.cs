using Wheelhouse.Engine;

namespace Wheelhouse.Game.MainMenu;

/// <summary>A label whose text is a localization key: it shows the key's text in the selected language and follows changes.</summary>
public sealed class LocalizedLabel : Behaviour
{
    public string key = "";
    private Text? text;
    private string shownLanguage = "";

    protected override void Awake() => text = GetComponent<Text>();

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (!string.Equals(shownLanguage, Localization.Language, StringComparison.Ordinal)) Refresh();
    }

    public void Refresh()
    {
        if (text is null) return;
        shownLanguage = Localization.Language;
        text.Value = Localization.Get(key);
    }
}
