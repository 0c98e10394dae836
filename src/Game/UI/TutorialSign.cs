using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

/// <summary>The invitation to start the current fill or piping step; steps reach it through <see cref="Instance"/>.</summary>
public class TutorialSign : Behaviour
{
    private static PerRuntime<TutorialSign?> s_instance;

    /// <summary>The live sign, or null.</summary>
    public static TutorialSign? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    public GameObject? fillTutorial;

    protected override void Awake() => s_instance.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    public void StartTutorial() => fillTutorial?.SetActive(true);

    public void EndTutorial() => fillTutorial?.SetActive(false);

    public bool Showing => fillTutorial != null && fillTutorial.ActiveSelf;

    /// <summary>From the hand's rest over the cake (90 units above the middle) down to the bubble's bottom, 45
    /// units over the option bar.</summary>
    private static readonly Vector2 InviteSize = new(800, 735);
    private const float InviteTop = 90f;

    /// <summary>A sign in the game's look: a hand sweeping over a pulsing "HOLD AND DRAG" bubble, hidden until started.</summary>
    public static TutorialSign Create(Transform parent, string textKey = "TUTORIAL_HOLD_DRAG")
    {
        var T = UiTheme.Default;
        var root = UiBuilder.Node(parent, "TutorialSign").Stretch();
        // The hand sweeps over the cake; the bubble sits under the cake's plate, above the option bar, so it
        // hides nothing of what is being decorated (a side's stencil or piping included).
        var invite = UiBuilder.Node(root.Transform, "FillTutorial", InviteSize);
        invite.Place(new Vector2(0.5f, 0.5f), InviteSize, new Vector2(0, InviteTop - InviteSize.Y / 2));
        var bubble = UiBuilder.Panel(invite.Transform, "Bubble", Color.White.WithAlpha(0.95f), new Vector2(760, 130), 64);
        bubble.RaycastTarget = false;
        bubble.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(760, 130), new Vector2(0, 0));
        var label = UiBuilder.Label(bubble.Transform, "Text", "", 48, T.PrimaryDark, bold: true).Localized(textKey);
        label.RectTransform.Stretch(30, 8, 30, 8);
        label.Wrap = false; label.BestFit = true; label.MaxSize = 48; label.MinSize = 26;
        bubble.GameObject.AddComponent<TextAnimation>();
        var hand = UiBuilder.Image(invite.Transform, "Hand", TutorialArt.Hand, Color.White, new Vector2(150, 188));
        hand.RaycastTarget = false;
        hand.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(150, 188), new Vector2(-160, -30));
        hand.Transform.LocalRotation = MathX.Euler(0, 0, 15f);
        hand.GameObject.AddComponent<SweepingHand>();
        var sign = root.GameObject.AddComponent<TutorialSign>();
        sign.fillTutorial = invite.GameObject;
        invite.GameObject.SetActive(false);
        return sign;
    }
}

/// <summary>Moves the hand left and right while it is shown.</summary>
internal sealed class SweepingHand : Behaviour
{
    private Tween _sweep;
    private Vector2 _rest;
    private bool _hasRest;

    protected override void OnEnable()
    {
        var rt = RectTransform.Of(GameObject);
        if (!_hasRest) { _rest = rt.AnchoredPosition; _hasRest = true; }
        rt.AnchoredPosition = _rest;
        _sweep = rt.TweenAnchoredPositionX(_rest.X + 320f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => _sweep.Kill();
}
