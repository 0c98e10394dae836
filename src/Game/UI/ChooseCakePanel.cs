using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// A card offering two cakes side by side: the player taps the one they like. While it waits, the label fades
/// out and back every few seconds and the two pictures nudge in turn; the card's backdrop changes every six
/// levels. A tap dims the other cake, bursts confetti over the chosen one and blocks further taps.
/// </summary>
public sealed class ChooseCakePanel : Behaviour
{
    public const float PictureSize = 380f;
    /// <summary>Seconds the choice stays on screen with its confetti.</summary>
    public const float CloseAfter = 1.2f;
    public const float LevelsPerBackground = 6f;
    public static readonly Color Dimmed = new(152 / 255f, 152 / 255f, 152 / 255f, 152 / 255f);

    public Sprite[] listBackground = Array.Empty<Sprite>();
    public UiImage? background;
    public GameObject? imgLeft, imgRight;
    public RawImage? rawA, rawB;
    public UiImage? borderA, borderB;
    public Text? chooseText;
    public GameObject? conffeti;
    public GameObject? blockClick;
    public Button? buttonA, buttonB;

    private Sequence _pulse, _left, _right;

    /// <summary>The background for a player's level: a new one every six levels, the last one kept after that.</summary>
    public static int BackgroundIndex(int level, int count) =>
        count <= 0 ? -1 : Math.Min((int)MathF.Floor((Math.Max(1, level) - 1) / LevelsPerBackground), count - 1);

    protected override void OnEnable()
    {
        int i = BackgroundIndex(Profile.Instance?.Level ?? 1, listBackground.Length);
        if (background != null && i >= 0) background.Sprite = listBackground[i];
        StartIdle();
    }

    protected override void OnDisable() => StopIdle();

    private void StartIdle()
    {
        StopIdle();
        if (chooseText != null)
        {
            var label = chooseText;
            label.Color = Color.White;
            _pulse = Tween.Sequence()
                .AppendInterval(4f)
                .Append(label.TweenColor(new Color(1, 1, 1, 0), 0.5f))
                .Append(label.TweenColor(Color.White, 0.5f))
                .SetLoops(-1)
                .SetLink(label.GameObject);
        }
        _left = Nudge(imgLeft, 0f);
        _right = Nudge(imgRight, 0.5f);
    }

    private static Sequence Nudge(GameObject? img, float after)
    {
        if (img == null) return default;
        img.Transform.LocalScale = Vector3.One;
        var nudge = Tween.Sequence()
            .AppendInterval(2f)
            .Append(img.Transform.TweenPunchScale(new Vector3(0.02f), 0.5f, 1, 0.1f))
            .SetLoops(-1)
            .SetLink(img);
        return after > 0 ? Tween.Sequence().AppendInterval(after).Append(nudge).SetLink(img) : nudge;
    }

    private void StopIdle()
    {
        _pulse.Kill();
        _left.Kill();
        _right.Kill();
        _pulse = _left = _right = default;
    }

    /// <summary>Shows the two cakes, both bright, and the card ready for a tap.</summary>
    public void Show(Texture? a, Texture? b)
    {
        if (rawA != null) rawA.Texture = a;
        if (rawB != null) rawB.Texture = b;
        foreach (var g in new Graphic?[] { rawA, rawB, borderA, borderB }) if (g != null) g.Color = Color.White;
        conffeti?.SetActive(false);
        blockClick?.SetActive(false);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>A tap on one cake: the other dims, confetti flies over the chosen one, and
    /// <paramref name="chosen"/> hears which (0 left, 1 right); the card goes away a moment later.</summary>
    public void Choose(bool right, Action<int>? chosen)
    {
        if (blockClick != null && blockClick.ActiveSelf) return;
        HightLightOptionChosen(right);
        ShowCoffeti(right);
        chosen?.Invoke(right ? 1 : 0);
        Runtime.Current.Scheduler.Delay(CloseAfter, Hide, realtime: true, owner: this);
    }

    /// <summary>Confetti over the right-hand cake for true, the left-hand one for false; no more taps.</summary>
    public void ShowCoffeti(bool option)
    {
        if (conffeti != null)
        {
            var p = conffeti.Transform.LocalPosition;
            conffeti.Transform.LocalPosition = new Vector3(option ? 250f : -250f, p.Y, p.Z);
            conffeti.SetActive(false);
            conffeti.SetActive(true);
            conffeti.GetComponent<ParticleEmitter>()?.Play();
        }
        blockClick?.SetActive(true);
    }

    /// <summary>Dims the cake not chosen: the left one when the right (true) was chosen, and the other way.</summary>
    public void HightLightOptionChosen(bool option)
    {
        var raw = option ? rawA : rawB;
        var border = option ? borderA : borderB;
        if (raw != null) raw.Color = Dimmed;
        if (border != null) border.Color = Dimmed;
    }

    // ---- building ---------------------------------------------------------------------------------------------

    /// <summary>The card, switched off, centred on <paramref name="parent"/>.</summary>
    public static ChooseCakePanel Build(Transform parent)
    {
        var T = UiTheme.Default;
        var root = UiBuilder.Node(parent, "ChooseCakePanel", new Vector2(1000, 640));
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 640), new Vector2(0, 40));
        var panel = root.GameObject.AddComponent<ChooseCakePanel>();
        panel.listBackground = Backgrounds.All();

        var card = UiBuilder.Image(root.Transform, "Background", panel.listBackground[0], Color.White);
        card.RectTransform.Stretch();
        UiBuilder.AddShadow(card, 22f, new Vector2(0, -10));
        panel.background = card;

        var title = UiBuilder.Panel(root.Transform, "Title", T.Primary, new Vector2(700, 100), 50);
        // The ribbon straddles the card's top edge and keeps clear of the progress box above the card.
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700, 100), new Vector2(0, -8), new Vector2(0.5f, 0.5f));
        var label = UiBuilder.Label(title.Transform, "Text", Localization.Get("PLAY_CHOOSE_CAKE"), 44f, Color.White, bold: true);
        UILocalization.Bind(label, "PLAY_CHOOSE_CAKE");
        label.RectTransform.Stretch(20, 0, 20, 0);
        panel.chooseText = label;

        panel.imgLeft = Choice(root.Transform, "Left", -250f, out panel.rawA, out panel.borderA, out panel.buttonA);
        panel.imgRight = Choice(root.Transform, "Right", 250f, out panel.rawB, out panel.borderB, out panel.buttonB);

        var burst = ParticlePresets.UIConfettiBurst(root.Transform, new Vector2(0, 40));
        burst.PlayOnEnable = true;
        panel.conffeti = burst.GameObject;
        panel.conffeti.SetActive(false);

        // Takes every tap once a cake is chosen; drawn clear.
        var block = UiBuilder.Image(root.Transform, "BlockClick", null, Color.Clear);
        block.RectTransform.Stretch();
        panel.blockClick = block.GameObject;
        panel.blockClick.SetActive(false);

        root.GameObject.SetActive(false);
        return panel;
    }

    private static GameObject Choice(Transform parent, string name, float x, out RawImage? raw, out UiImage? border, out Button? button)
    {
        var node = UiBuilder.Node(parent, name, new Vector2(PictureSize + 40, PictureSize + 40));
        node.Place(new Vector2(0.5f, 0.5f), new Vector2(PictureSize + 40, PictureSize + 40), new Vector2(x, -30));
        var frame = UiBuilder.Panel(node.Transform, "Border", Color.White, new Vector2(PictureSize + 40, PictureSize + 40), 56);
        frame.RectTransform.Stretch();
        border = frame;
        var well = UiBuilder.Image(frame.Transform, "Well", SpriteFactory.RoundedRect(44), Color.FromHex("FFF6F9"));
        well.RectTransform.Stretch(20, 20, 20, 20);
        well.RaycastTarget = false;
        var picture = UiBuilder.Node(node.Transform, "Picture").Stretch(20, 20, 20, 20).GameObject.AddComponent<RawImage>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        raw = picture;
        button = frame.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        return node.GameObject;
    }

    /// <summary>The card's backdrops: soft pastel cards with a different pattern each, made on first use and shared.</summary>
    private static class Backgrounds
    {
        private const int W = 500, H = 320, Radius = 60;
        private static readonly (string Base, string Pattern, int Kind)[] Looks =
        {
            ("FFE4EE", "FFFFFF", 0),   // pink, white dots
            ("E3F6EE", "FFFFFF", 1),   // mint, stripes
            ("EEE6FB", "FFF7D6", 0),   // lilac, butter dots
            ("FFF1DA", "FFFFFF", 1),   // peach, stripes
        };

        private static Sprite[]? s_all;

        // Drawn once for the whole game: every level's screen has the panel, and four fresh 500 x 320 pictures per
        // level were 2.5 MB of garbage each time, twice over while the old screen and the new one were both alive.
        public static Sprite[] All() => s_all ??= Make();

        private static Sprite[] Make()
        {
            var sprites = new Sprite[Looks.Length];
            for (int i = 0; i < Looks.Length; i++)
            {
                var look = Looks[i];
                var img = SpriteFactory.Render(W, H, p => SpriteFactory.RoundedBox(p, new Vector2(W / 2f, H / 2f), new Vector2(W / 2f, H / 2f), Radius), Color.FromHex(look.Base));
                var pattern = Color.FromHex(look.Pattern).WithAlpha(0.7f);
                SpriteFactory.Distance card = p => SpriteFactory.RoundedBox(p, new Vector2(W / 2f, H / 2f), new Vector2(W / 2f - 6, H / 2f - 6), Radius - 6);
                if (look.Kind == 0)
                    SpriteFactory.Paint(img, p => SpriteFactory.Intersect(card(p), Dots(p)), pattern);
                else
                    SpriteFactory.Paint(img, p => SpriteFactory.Intersect(card(p), Stripes(p)), pattern);
                var tex = new Texture2D(img, FilterMode.Bilinear) { Name = "choose card " + i };
                sprites[i] = new Sprite(tex, null, new Vector4(Radius), 1f, "choose card " + i);
            }
            return sprites;
        }

        // A staggered grid of small dots.
        private static float Dots(Vector2 p)
        {
            const float step = 46f;
            float row = MathF.Floor(p.Y / step);
            float shift = (row % 2) * step * 0.5f;
            var c = new Vector2((MathF.Floor((p.X - shift) / step) + 0.5f) * step + shift, (row + 0.5f) * step);
            return SpriteFactory.Circle(p, c, 7f);
        }

        // Soft diagonal stripes.
        private static float Stripes(Vector2 p)
        {
            const float period = 56f;
            float u = (p.X + p.Y) / MathF.Sqrt(2f);
            float m = u - MathF.Floor(u / period) * period;
            return MathF.Abs(m - period / 2f) - 12f;
        }
    }
}
