using Wheelhouse.Engine;

namespace Wheelhouse.Game.Menu;

/// <summary>A label whose text is a localization key: it shows the key's text in the selected language and follows changes.</summary>
public sealed class LocalizedLabel : Behaviour
{
    public string key = "";
    private Text? text;
    private LocalizationService? service;
    private readonly Action<string> onChanged;

    public LocalizedLabel() => onChanged = _ => Refresh();

    protected override void Awake() => text = GetComponent<Text>();

    protected override void OnEnable()
    {
        service = Localization.Service;
        service.LanguageChanged += onChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (service is not null) service.LanguageChanged -= onChanged;
        service = null;
    }

    public void Refresh()
    {
        if (text is not null) text.Value = Localization.Get(key);
    }
}
