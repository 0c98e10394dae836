/*
 * Collects a rating, reports it, and thanks the player before closing. BuildLayout makes one
 * button per choice and stores its rating in a RateValue, which Awake reads back to wire the click
 * to Rate. Rate swaps the buttons for the thank-you and schedules Close; Init swaps them back, so
 * each opening that runs it starts with the choices.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>The rating value a button of the rating popup stands for.</summary>
public sealed class RateValue : Component
{
    /// <summary>
    /// Read once, when UIRate.Awake adds the listener; changing it later does not alter what that
    /// button reports.
    /// </summary>
    public int count;
}

/// <summary>The rating popup: three rating buttons; a high rating opens the game's store page. Either way a
/// thank-you shows and the popup closes itself 1 s later.</summary>
public class UIRate : PopupTemplate
{
    public const float CloseDelay = 1f;
    /// <summary>Ratings above this open the store page.</summary>
    public const int StoreThreshold = 3;

    public GameObject? thankButton;
    public List<Button> buttons = new();
    public Button? closeButton;

    protected override void Awake()
    {
        // Must come before the loop, which wires only the buttons already in the list.
        if (thankButton == null) BuildLayout();
        foreach (var b in buttons)
        {
            var value = b.GetComponent<RateValue>();
            // A button without a RateValue counts as 0, which is reported but stays below the
            // store threshold.
            int count = value?.count ?? 0;
            b.OnClick.AddListener(() => Rate(count));
        }
        closeButton?.OnClick.AddListener(Close);
        thankButton?.GetComponent<Button>()?.OnClick.AddListener(Close);
    }

    public override void Init(object? data)
    {
        thankButton?.SetActive(false);
        foreach (var b in buttons) b.GameObject.SetActive(true);
    }

    public override void OnBackButtonPressed() => Close();

    public void Rate(int count)
    {
        Analytics.Instance?.LogEvent($"rate_select_{count}");
        // The comparison is strict: of the built choices 1, 3 and 5, only 5 opens the store page.
        if (count > StoreThreshold) ScreenLinks.Open(ScreenLinks.Current.StorePage);
        thankButton?.SetActive(true);
        foreach (var b in buttons) b.GameObject.SetActive(false);
        Runtime.Current.Scheduler.Delay(CloseDelay, Close, owner: this);
    }

    private void BuildLayout()
    {
        var T = UiTheme.Default;
        var content = PopupLook.Card(this, Localization.Get("RATE_TITLE"), new Vector2(880, 720), out closeButton);
        UILocalization.Bind(canvas!.Transform, "Animated/Card/Header/Title", "RATE_TITLE");
        var c = content.Transform;
        var ask = UiBuilder.Label(c, "Ask", "", 50, T.Text, bold: true, rectSize: new Vector2(760, 170)).Localized("RATE_ASK");
        ask.BestFit = true; ask.MaxSize = 50; ask.MinSize = 30;
        ask.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(760, 170), new Vector2(0, -20), new Vector2(0.5f, 1));
        (int count, string label, Color face, Color bottom)[] choices =
        {
            (1, "RATE_MEH", T.Sky, Color.FromHex("64A8E8")),
            (3, "RATE_GOOD", T.Accent, T.AccentDark),
            (5, "RATE_LOVE", T.Primary, T.PrimaryDark),
        };
        for (int i = 0; i < choices.Length; i++)
        {
            var (count, label, face, bottom) = choices[i];
            var b = UiBuilder.Button(c, "Rate" + count, "", face, bottom, new Vector2(240, 260));
            // The offsets are -260, 0 and 260, so buttons 240 wide stand 20 apart. The (i - 1)
            // centres the row for exactly three choices; another count needs a new formula.
            b.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(240, 260), new Vector2((i - 1) * 260, 60));
            b.GameObject.AddComponent<RateValue>().count = count;
            var f = b.Transform.Find("Face")!;
            for (int s = 0; s < count; s++)
            {
                // Stars shrink as their number grows, to keep the row inside the 240 wide button.
                float size = count == 1 ? 100 : count == 3 ? 62 : 40;
                float spacing = size * 0.92f;
                var star = UiBuilder.Image(f, "Star" + s, SpriteFactory.Star(128), T.Butter);
                star.RaycastTarget = false;
                // Centres the row on the face. For three stars the spacing is 62 * 0.92 = 57.04,
                // giving x = -57.04, 0 and 57.04 and a row about 176 wide; five stars take about
                // 187.
                star.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2((s - (count - 1) / 2f) * spacing, 40));
            }
            var text = UiBuilder.Label(f, "Label", "", 46, T.TextLight, bold: true, rectSize: new Vector2(220, 70)).Localized(label);
            text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(220, 70), new Vector2(0, 30));
            text.BestFit = true; text.MaxSize = 46; text.MinSize = 26;
            buttons.Add(b);
        }
        var thanks = UiBuilder.SecondaryButton(c, "Thanks", Localization.Get("RATE_THANKS"), new Vector2(560, 160), SpriteFactory.Icon(IconKind.Heart)).Localized("RATE_THANKS");
        thanks.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(560, 160), new Vector2(0, 110));
        thankButton = thanks.GameObject;
        // The thank-you overlaps the area of the rating buttons, so it stays hidden until Rate has
        // put them away.
        thankButton.SetActive(false);
    }
}
