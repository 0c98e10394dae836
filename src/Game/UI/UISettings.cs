using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The settings popup: sound and vibration switches stored at once, and the privacy links (the privacy
/// settings dialog once the player answered a consent form, else the game's own privacy policy and terms,
/// shown on a card over the popup). Pooled by the manager: bindings are made once, and the 2 s report
/// guards carry over between openings.
/// </summary>
public class UISettings : PopupTemplate
{
    public const float ReportPause = 2f;

    public CustomToggle? sfxToggle;
    public CustomToggle? vibrateToggle;
    /// <summary>The speaker beside the sound switch: struck through while sound is off.</summary>
    public Image? sfxIcon;
    public Button? privacySettingsButton;
    public Button? privacyPolicyButton;
    public Button? termOfUseButton;
    public Button? closeButton;
    /// <summary>The interface languages, each in its own name; a pick is kept for the next start.</summary>
    public Dropdown? languageDropdown;
    public PrivacyNotice? privacyNotice;
    /// <summary>The next switch change may report an analytics event.</summary>
    public bool vibrateCheck = true;
    public bool sfxCheck = true;

    protected override void Awake()
    {
        if (sfxToggle == null) BuildLayout();
        privacySettingsButton?.OnClick.AddListener(() => Publisher.Current.ShowPrivacySettings());
        privacyPolicyButton?.OnClick.AddListener(() => privacyNotice?.Show(PrivacyNotice.Page.Privacy));
        termOfUseButton?.OnClick.AddListener(() => privacyNotice?.Show(PrivacyNotice.Page.Terms));
        sfxToggle?.Button?.OnClick.AddListener(ToggleSfx);
        vibrateToggle?.Button?.OnClick.AddListener(ToogleVibration);
        closeButton?.OnClick.AddListener(CloseSettings);
        languageDropdown?.OnValueChanged.AddListener(i => ChooseLanguage(Languages.All[Math.Clamp(i, 0, Languages.All.Length - 1)]));
    }

    private bool _languageChanged;

    /// <summary>Makes <paramref name="language"/> the interface's: shown texts change at once, the choice wins at
    /// the next start; the bakery behind is built again in it when the popup closes.</summary>
    public void ChooseLanguage(Language language)
    {
        var loc = Localization.Instance;
        if (loc == null || Localization.Current == language) return;
        loc.ChooseLanguage(language);
        _languageChanged = true;
        SoundManager.Instance?.PlaySFX("click");
        Analytics.Instance?.LogEvent("settings_language_" + Languages.Code(language));
    }

    private void CloseSettings()
    {
        Close();
        if (!_languageChanged) return;
        _languageChanged = false;
        // Screens built from the table in the old language: the bakery is rebuilt (nothing in progress there);
        // a level in play keeps its place, its labels follow the change.
        var m = SceneManager.Instance;
        if (m == null) return;
        foreach (var scene in m.VisibleScenes)
            if (scene.id == SceneID.UIBakery) { m.ReloadScene(SceneID.UIBakery, null); break; }
    }

    public override void Init(object? data)
    {
        // 1 and 2: the player has answered a consent form.
        var consent = (int)Publisher.Current.Consent;
        bool answered = consent is 1 or 2;
        privacySettingsButton?.GameObject.SetActive(answered);
        privacyPolicyButton?.GameObject.SetActive(!answered);
        termOfUseButton?.GameObject.SetActive(!answered);
        privacyNotice?.Hide();
        languageDropdown?.SetValueWithoutNotify((int)Localization.Current);
        var pref = Preference.Instance;
        ShowSfx(pref?.SfxOn ?? true);
        vibrateToggle?.Set(pref?.VibrationOn ?? true);
    }

    private void ShowSfx(bool on)
    {
        sfxToggle?.Set(on);
        if (sfxIcon != null) sfxIcon.Sprite = SpriteFactory.Icon(on ? IconKind.Sound : IconKind.SoundOff, 96);
    }

    public override void OnBackButtonPressed()
    {
        if (languageDropdown != null && languageDropdown.IsExpanded) languageDropdown.Hide();
        else if (privacyNotice != null && privacyNotice.IsOpen) privacyNotice.Hide();
        else CloseSettings();
    }

    public void ToogleVibration()
    {
        var pref = Preference.Instance;
        if (pref == null) return;
        pref.VibrationOn = !pref.VibrationOn;
        vibrateToggle?.Set(pref.VibrationOn);
        if (pref.VibrationOn) Utils.Instance?.VibrateLight();
        if (!vibrateCheck) return;
        vibrateCheck = false;
        Analytics.Instance?.LogEvent("settings_vibrate_" + (pref.VibrationOn ? "on" : "off"));
        Runtime.Current.Scheduler.Delay(ReportPause, () => vibrateCheck = true, owner: this);
    }

    public void ToggleSfx()
    {
        var pref = Preference.Instance;
        if (pref == null) return;
        pref.SfxOn = !pref.SfxOn;
        ShowSfx(pref.SfxOn);
        SoundManager.Instance?.PlaySFX("click");
        if (!sfxCheck) return;
        sfxCheck = false;
        Analytics.Instance?.LogEvent("settings_sound_" + (pref.SfxOn ? "on" : "off"));
        Runtime.Current.Scheduler.Delay(ReportPause, () => sfxCheck = true, owner: this);
    }

    private void BuildLayout()
    {
        var content = PopupLook.Card(this, Localization.Get("SETTINGS_TITLE"), new Vector2(880, 900), out closeButton);
        UILocalization.Bind(canvas!.Transform, "Animated/Card/Header/Title", "SETTINGS_TITLE");
        var c = content.Transform;
        var sound = PopupLook.Row(c, "Sound", Localization.Get("SETTINGS_SOUND"), IconKind.Sound, -10, 780);
        UILocalization.Bind(sound.Transform, "Label", "SETTINGS_SOUND");
        sfxIcon = sound.Transform.Find("Badge/Icon")?.GameObject.GetComponent<Image>();
        sfxToggle = CustomToggle.Create(c.Find("Sound")!, "Switch");
        sfxToggle.RectTransform().Place(new Vector2(1, 0.5f), new Vector2(190, 100), new Vector2(-24, 0), new Vector2(1, 0.5f));
        var vibration = PopupLook.Row(c, "Vibration", Localization.Get("SETTINGS_VIBRATION"), IconKind.Vibration, -160, 780);
        UILocalization.Bind(vibration.Transform, "Label", "SETTINGS_VIBRATION");
        vibrateToggle = CustomToggle.Create(c.Find("Vibration")!, "Switch");
        vibrateToggle.RectTransform().Place(new Vector2(1, 0.5f), new Vector2(190, 100), new Vector2(-24, 0), new Vector2(1, 0.5f));

        var language = PopupLook.Row(c, "Language", Localization.Get("SETTINGS_LANGUAGE"), IconKind.Globe, -310, 780);
        var languageLabel = UILocalization.Bind(language.Transform, "Label", "SETTINGS_LANGUAGE");
        languageLabel?.text?.RectTransform.Stretch(145, 0, 390, 0);
        if (languageLabel?.text is { } ll) { ll.BestFit = true; ll.MaxSize = 52; ll.MinSize = 30; }
        languageDropdown = UiBuilder.Dropdown(language.Transform, "Choice", Languages.All.Select(Languages.NativeName), (int)Localization.Current, new Vector2(350, 100));
        languageDropdown.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(350, 100), new Vector2(-24, 0), new Vector2(1, 0.5f));
        languageDropdown.FontSize = 42f;
        privacySettingsButton = UiBuilder.SecondaryButton(c, "PrivacySettings", Localization.Get("SETTINGS_PRIVACY"), new Vector2(640, 140));
        UILocalization.Bind(privacySettingsButton.Transform, "Face/Label", "SETTINGS_PRIVACY");
        privacySettingsButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(640, 140), new Vector2(0, 110));
        privacyPolicyButton = PopupLook.Link(c, "PrivacyPolicy", Localization.Get("SETTINGS_PRIVACY_POLICY"), new Vector2(0.5f, 0), new Vector2(370, 100), new Vector2(-195, 125));
        UILocalization.Bind(privacyPolicyButton.Transform, "Label", "SETTINGS_PRIVACY_POLICY");
        termOfUseButton = PopupLook.Link(c, "TermsOfUse", Localization.Get("SETTINGS_TERMS"), new Vector2(0.5f, 0), new Vector2(370, 100), new Vector2(195, 125));
        UILocalization.Bind(termOfUseButton.Transform, "Label", "SETTINGS_TERMS");
        var version = UiBuilder.Label(c, "Version", Localization.Format("SETTINGS_MADE_WITH_LOVE", FrameworkLook.GameName), 34, UiTheme.Default.TextMuted,
            rectSize: new Vector2(760, 60));
        version.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(760, 60), new Vector2(0, 20));
        privacyNotice = PrivacyNotice.Build(canvas!.Transform);
        privacyNotice.covers = closeButton?.GameObject;
    }
}
