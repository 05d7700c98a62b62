/*
 * Moves the player's choices between PlayerPrefs and the menu's checkmarks, language image and
 * control images. Start runs SetDeafultLanguage and then SetUserPrefs, which shows the stored
 * choices; the button handlers later change them one at a time. Where UIManager has no instance
 * the choices are still stored and only their display is skipped.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Content.Sound;
using Wheelhouse.Game.Menu;

namespace Wheelhouse.Game.Extras;

/// <summary>
/// The settings panel: language (with a first-run default from the system language),
/// gearbox, sound and the driving control type. Each choice is stored at once.
/// </summary>
public sealed class Settings : Behaviour
{
    public int controlIndex;
    public int languageIndex;

    private static readonly Color Highlight = Color.FromBytes(64, 220, 90);

    protected override void Start()
    {
        // The default must be stored before SetUserPrefs reads it; the other way round, a first
        // run on a Turkish system would come up in English.
        SetDeafultLanguage();
        SetUserPrefs();
    }

    internal void SetDeafultLanguage()
    {
        // This key marks that the default was already chosen; without the check each start would
        // replace the player's own language with the system's.
        if (PlayerPrefs.HasKey(StoredKeys.DefaultLanguage)) return;
        PlayerPrefs.SetInt(StoredKeys.Language, Application.SystemLanguage == "Turkish" ? 1 : 0);
        PlayerPrefs.SetInt(StoredKeys.DefaultLanguage, 1);
    }

    internal void SetUserPrefs()
    {
        var ui = UIManager.instance;
        int a = PlayerPrefs.GetInt(StoredKeys.AutoGear, StoredKeys.AutoGearDefault);
        // The checkmark is the inverse of AutoGear: a stored 1 hides it, a stored 0 shows it.
        if (ui is not null) ui.gearCheckmark.GameObject.SetActive(a != 1);
        SoundSettings.ApplyForMenu();
        int b = PlayerPrefs.GetInt(StoredKeys.Sfx, StoredKeys.SfxDefault);
        if (ui is not null) ui.soundCheckmark.GameObject.SetActive(b == 1);
        languageIndex = PlayerPrefs.GetInt(StoredKeys.Language, 0);
        SelectLanguage(languageIndex);
        controlIndex = PlayerPrefs.GetInt(StoredKeys.Control, 0);
        SelectControl(controlIndex);
    }

    public void SetTransmission()
    {
        var ui = UIManager.instance;
        int a = PlayerPrefs.GetInt(StoredKeys.AutoGear, StoredKeys.AutoGearDefault);
        if (a != 0)
        {
            ui?.gearCheckmark.GameObject.SetActive(true);
            PlayerPrefs.SetInt(StoredKeys.AutoGear, 0);
        }
        else
        {
            ui?.gearCheckmark.GameObject.SetActive(false);
            PlayerPrefs.SetInt(StoredKeys.AutoGear, 1);
        }
    }

    public void SetSound()
    {
        int a = PlayerPrefs.GetInt(StoredKeys.Sfx, StoredKeys.SfxDefault);
        int value = a == 0 ? 1 : 0;
        UIManager.instance?.soundCheckmark.GameObject.SetActive(value == 1);
        PlayerPrefs.SetInt(StoredKeys.Sfx, value);
        // The menu's music follows the switch at once.
        SoundSettings.ApplyForMenu();
    }

    public void Language()
    {
        // Steps round the two languages: from 0 the next is 1, and from 1 the sum 2 is past the
        // end, so it returns to 0.
        languageIndex = languageIndex + 1 > 1 ? 0 : languageIndex + 1;
        SelectLanguage(languageIndex);
    }

    public void Touch() { PlayerPrefs.SetInt(StoredKeys.Control, 0); SetGreenImg(0); }
    public void Gyro() { PlayerPrefs.SetInt(StoredKeys.Control, 1); SetGreenImg(1); }
    public void Steering() { PlayerPrefs.SetInt(StoredKeys.Control, 2); SetGreenImg(2); }
    public void Joystick() { PlayerPrefs.SetInt(StoredKeys.Control, 3); SetGreenImg(3); }

    internal void SelectLanguage(int index)
    {
        var ui = UIManager.instance;
        // An index other than 0 or 1 matches no case, so the store and the current language stay
        // as they were.
        switch (index)
        {
            case 1:
                PlayerPrefs.SetInt(StoredKeys.Language, 1);
                Localization.Language = "Turkish";
                if (ui is not null) ui.languageImg.Sprite = ui.spriteTr;
                break;
            case 0:
                PlayerPrefs.SetInt(StoredKeys.Language, 0);
                Localization.Language = "English";
                if (ui is not null) ui.languageImg.Sprite = ui.spriteEng;
                break;
        }
    }

    internal void SelectControl(int index)
    {
        if (index < 0 || index > 3) return;
        PlayerPrefs.SetInt(StoredKeys.Control, index);
        SetGreenImg(index);
    }

    internal void SetGreenImg(int a)
    {
        var ui = UIManager.instance;
        if (ui is null || ui.controlImgs.Length < 4) return;
        // All images go back to white first, so the previous choice loses its highlight and one
        // image stays green.
        foreach (var img in ui.controlImgs) img.Color = Color.White;
        ui.controlImgs[a].Color = Highlight;
    }
}
