/*
 * Asks whether to leave the game and acts on the answer. Awake builds the card if no quit button
 * is assigned and only then adds the listeners, because they attach to the buttons the layout
 * creates. Stay, the card's close button and the back key end in Back, while Quit stops the
 * runtime with code 0.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>The exit popup: Stay (and the back key) closes it, Quit ends the game.</summary>
public class UIExit : PopupTemplate
{
    public Button? backButton;
    public Button? exitButton;

    protected override void Awake()
    {
        // exitButton stands for the whole layout: once it is set nothing is built, and backButton
        // is used as it is, null included.
        if (exitButton == null) BuildLayout();
        backButton?.OnClick.AddListener(Back);
        exitButton?.OnClick.AddListener(Exit);
    }

    public override void OnBackButtonPressed() => Back();

    public void Back() => Close();

    public void Exit() => Runtime.Current.Quit(0);

    private void BuildLayout()
    {
        var T = UiTheme.Default;
        var content = PopupLook.Card(this, Localization.Get("EXIT_TITLE"), new Vector2(860, 760), out var close);
        // Card takes the title as finished text; this binding refills it when the language
        // changes.
        UILocalization.Bind(canvas!.Transform, "Animated/Card/Header/Title", "EXIT_TITLE");
        close?.OnClick.AddListener(Back);
        var c = content.Transform;
        var cake = FrameworkLook.CakeIcon(c, 0f, 0.42f);
        cake.Place(new Vector2(0.5f, 1), cake.SizeDelta, new Vector2(0, 10), new Vector2(0.5f, 1));
        var ask = UiBuilder.Label(c, "Ask", "", 48, T.Text, bold: true, rectSize: new Vector2(740, 150)).Localized("EXIT_ASK");
        ask.BestFit = true; ask.MaxSize = 48; ask.MinSize = 30;
        ask.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(740, 150), new Vector2(0, -235), new Vector2(0.5f, 1));
        backButton = UiBuilder.SecondaryButton(c, "Stay", Localization.Get("EXIT_STAY"), new Vector2(340, 140)).Localized("EXIT_STAY");
        // Centres at -185 and 185 with widths of 340 leave a gap of 30 between the buttons.
        backButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(340, 140), new Vector2(-185, 20));
        exitButton = UiBuilder.PrimaryButton(c, "Quit", Localization.Get("EXIT_QUIT"), new Vector2(340, 140)).Localized("EXIT_QUIT");
        exitButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(340, 140), new Vector2(185, 20));
        // White reads poorly on these pastel faces.
        UiBuilder.DarkLabel(backButton);
        UiBuilder.DarkLabel(exitButton);
    }
}
