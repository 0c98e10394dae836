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
        closeButton?.OnClick.AddListener(Close);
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
        if (privacyNotice != null && privacyNotice.IsOpen) privacyNotice.Hide();
        else Close();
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
        var content = PopupLook.Card(this, Localization.Get("SETTINGS_TITLE"), new Vector2(880, 750), out closeButton);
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
    }
}
