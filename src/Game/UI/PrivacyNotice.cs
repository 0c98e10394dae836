using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The game's own privacy policy and terms, read inside the game: the settings popup shows them on a card
/// over itself. The game has no server and sends nothing anywhere, so the text says exactly what is kept on
/// this computer and where.
/// </summary>
public sealed class PrivacyNotice : Behaviour
{
    public enum Page { Privacy, Terms }

    public Text? titleText;
    public Text? bodyText;

    public bool IsOpen => GameObject.ActiveSelf;
    public Page Shown { get; private set; }

    /// <summary>The privacy text, naming the folder this run keeps its files in.</summary>
    public static string PrivacyText(string dataFolder) => Localization.Format("PRIVACY_TEXT", dataFolder);

    public static string TermsText => Localization.Format("TERMS_TEXT", FrameworkLook.GameName);

    public void Show(Page page)
    {
        Shown = page;
        if (titleText != null) titleText.Value = Localization.Get(page == Page.Privacy ? "PRIVACY_TITLE" : "TERMS_TITLE");
        if (bodyText != null) bodyText.Value = page == Page.Privacy ? PrivacyText(Runtime.Current.DataFolder.Path) : TermsText;
        GameObject.SetActive(true);
        SoundManager.Instance?.PlaySFX("click");
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>What of the screen underneath would show through the dim next to the notice's own close button (the
    /// popup's close button): hidden while the notice is open, so one close button shows.</summary>
    public GameObject? covers;

    protected override void OnEnable() { if (covers.IsAlive()) covers!.SetActive(false); }

    protected override void OnDisable() { if (covers.IsAlive()) covers!.SetActive(true); }

    /// <summary>A hidden notice on a card over <paramref name="parent"/> (the popup's canvas).</summary>
    public static PrivacyNotice Build(Transform parent)
    {
        var T = UiTheme.Default;
        PrivacyNotice? notice = null;
        var size = new Vector2(900, 1000);
        var root = UiBuilder.Modal(parent, "PrivacyNotice", Localization.Get("PRIVACY_TITLE"), size, out var content, () => notice?.Hide());
        notice = root.GameObject.AddComponent<PrivacyNotice>();
        notice.titleText = root.Transform.Find("Card/Header/Title")?.GameObject.GetComponent<Text>();
        var body = UiBuilder.Label(content.Transform, "Body", "", 38, T.Text, align: TextAnchor.UpperLeft, rectSize: new Vector2(820, 840));
        body.RectTransform.Stretch(0, 30, 0, 10); // air under the last line, however long the language makes it
        body.Wrap = true;
        body.BestFit = true; body.MaxSize = 38; body.MinSize = 24;
        body.RaycastTarget = false;
        notice.bodyText = body;
        root.GameObject.SetActive(false);
        return notice;
    }
}
