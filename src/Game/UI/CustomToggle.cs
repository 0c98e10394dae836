using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>A switch with two looks: <see cref="on"/> shown exactly when enabled, <see cref="off"/> when not.
/// It only shows a state; its button tells the owner, which decides.</summary>
public class CustomToggle : Behaviour
{
    public GameObject? on;
    public GameObject? off;

    public Button? Button => GetComponent<Button>();

    public bool IsOn => on != null && on.ActiveSelf;

    /// <summary>Room between the word and the pill's round end.</summary>
    private const float TextInset = 22f;

    public void Set(bool enabled)
    {
        on?.SetActive(enabled);
        off?.SetActive(!enabled);
    }

    /// <summary>A pill switch: mint with the knob right and "ON" when on, pale with the knob left when off.</summary>
    public static CustomToggle Create(Transform parent, string name, Vector2 size = default)
    {
        var T = UiTheme.Default;
        if (size == default) size = new Vector2(190, 100);
        var rt = UiBuilder.Node(parent, name, size);
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        float knob = size.Y - 18;
        var offLook = UiBuilder.Image(rt.Transform, "Off", SpriteFactory.RoundedRect(50), Color.FromHex("E9DCE3"));
        offLook.RaycastTarget = false;
        offLook.RectTransform.Stretch();
        var offKnob = UiBuilder.Image(offLook.Transform, "Knob", SpriteFactory.Circle(128), Color.White);
        offKnob.RaycastTarget = false;
        offKnob.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(knob, knob), new Vector2(9, 0), new Vector2(0, 0.5f));
        UiBuilder.AddShadow(offKnob, 6f, new Vector2(0, -3));
        var offText = UiBuilder.Label(offLook.Transform, "Text", "", 34, T.TextMuted, bold: true).Localized("COMMON_OFF");
        offText.BestFit = true; offText.MaxSize = 34; offText.MinSize = 20;
        // The word keeps clear of the knob and of the pill's round end, so a long one shrinks rather than touching.
        offText.RectTransform.Stretch(knob + 16, 0, TextInset, 0);

        var onLook = UiBuilder.Image(rt.Transform, "On", SpriteFactory.RoundedRect(50), T.Secondary);
        onLook.RaycastTarget = false;
        onLook.RectTransform.Stretch();
        var onKnob = UiBuilder.Image(onLook.Transform, "Knob", SpriteFactory.Circle(128), Color.White);
        onKnob.RaycastTarget = false;
        onKnob.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(knob, knob), new Vector2(-9, 0), new Vector2(1, 0.5f));
        UiBuilder.AddShadow(onKnob, 6f, new Vector2(0, -3));
        var onText = UiBuilder.Label(onLook.Transform, "Text", "", 34, T.TextLight, bold: true).Localized("COMMON_ON");
        onText.BestFit = true; onText.MaxSize = 34; onText.MinSize = 20;
        onText.RectTransform.Stretch(TextInset, 0, knob + 16, 0);

        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var toggle = rt.GameObject.AddComponent<CustomToggle>();
        toggle.on = onLook.GameObject;
        toggle.off = offLook.GameObject;
        toggle.Set(true);
        return toggle;
    }
}
