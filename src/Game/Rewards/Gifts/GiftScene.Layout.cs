/*
 * Builds the gift screen in code: first the 3D stage with pedestal, present, turntable and
 * sparkles, then the canvas with the prize texts, the two buttons and the coin effect. Awake calls
 * it when no button has been set, and hooks up the button handlers afterwards. What it creates is
 * stored in the scene's public fields, which Shown resets and Unwrap and OnWatched animate.
 * Objects that must wait for their moment are switched off here or by Shown.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

public partial class GiftScene
{
    private static UiTheme T => UiTheme.Default;

    private void BuildLayout()
    {
        stage = RewardStage.Build(Transform, Color.FromHex("FFF4F7"), Color.FromHex("F6C9DA"), new Vector3(0, 0.5f, -2f));
        var s = stage.Transform;

        // A round pedestal; the prize and the present stand on it.
        var pedestal = MeshRenderer.Create("Pedestal", MeshFactory.Cylinder(1.2f, 0.35f, 64), Material.Create("Lit", Color.FromHex("FFFFFF")), s);
        // With the cylinder centred on its origin, half its 0.35 height puts the top at about
        // -0.5, the height at which the present and the turntable stand. Change these together.
        pedestal.Transform.LocalPosition = new Vector3(0, -0.68f, 0);
        pedestal.GameObject.Layer = RewardStage.Layer;
        var rim = MeshRenderer.Create("PedestalRim", MeshFactory.Torus(1.2f, 0.07f, 64, 10), Material.Create("Lit", T.Primary), pedestal.Transform);
        rim.Transform.LocalPosition = new Vector3(0, 0.17f, 0);
        rim.GameObject.Layer = RewardStage.Layer;

        var box = GiftBoxModel.Build(s, RewardStage.Layer, Color.FromHex("FF8FAB"), Color.FromHex("FFD1DE"), Color.FromHex("FFE08A"));
        box.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        box.Transform.LocalRotation = MathX.Euler(12f, -25f, 0);
        giftBox = box.Transform;
        // Looked up by name, so the model has to keep a child called Lid; Shown and Unwrap skip
        // the lid's movement when this is null.
        giftLid = box.Transform.Find("Lid");

        var turn = new GameObject("Turntable", s) { Layer = RewardStage.Layer };
        turn.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        rotateTransform = turn.Transform;
        var holder = new GameObject("Preview", turn.Transform) { Layer = RewardStage.Layer };
        
        // A child of the turntable, so a skin placed here swings and grows with it. ShowSkinModel
        // destroys whatever hangs below it before adding a new model.
        preview = holder.Transform;

        var fx = ParticlePresets.Sparkles(new Vector3(0, 0.3f, 0.5f), s);
        // One burst, started by hand: Unwrap activates the object and calls Play when the lid
        // comes off.
        fx.Looping = false;
        fx.PlayOnEnable = false;
        fx.GameObject.SetLayerRecursively(RewardStage.Layer);
        fx.GameObject.SetActive(false);
        openFX = fx.GameObject;

        canvas = UiBuilder.Canvas("UI", 0, Transform);
        var root = canvas.Transform;
        stage.ShowOn(root);

        RewardLook.TitleRibbon(root, Localization.Get("GIFT_TITLE"), T.Primary, T.PrimaryDark, new Vector2(820, 150), -150).Localized("GIFT_TITLE");

        // Empty until ShowPrize writes the coin amount or the kind of skin.
        prizeName = UiBuilder.Label(root, "PrizeName", "", 64, T.PrimaryDark, bold: true, rectSize: new Vector2(1000, 100));
        // A little below the pedestal, so tall letters (Arabic, Thai marks) do not touch it.
        prizeName.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(1000, 100), new Vector2(0, 540));
        prizeName.OutlineWidth = 6;
        prizeName.OutlineColor = Color.White;

        var gem = UiBuilder.Node(root, "Gem", new Vector2(520, 260));
        gem.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 260), new Vector2(0, 260));
        var coin = UiBuilder.Image(gem.Transform, "Coin", SpriteFactory.Coin(256), Color.White);
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(230, 230), new Vector2(0, 40), new Vector2(0.5f, 1));
        // The amount here is overwritten by ShowPrize for a coin prize; for a skin the whole group
        // stays hidden.
        gemText = UiBuilder.Label(gem.Transform, "Amount", "$300", 110, T.Text, bold: true, rectSize: new Vector2(520, 140));
        gemText.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(520, 140), new Vector2(0, -60));
        gemText.OutlineWidth = 7;
        gemText.OutlineColor = Color.White;
        gemObject = gem.GameObject;

        var congrats = UiBuilder.Image(root, "Congrats", SpriteFactory.RoundedRect(40), T.Butter);
        congrats.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(620, 130), new Vector2(0, 320));
        var cLabel = UiBuilder.Label(congrats.Transform, "Label", "", 70, T.TextLight, bold: true).Localized("GIFT_YOURS");
        cLabel.BestFit = true; cLabel.MaxSize = 70; cLabel.MinSize = 36; cLabel.Wrap = false;
        cLabel.RectTransform.Stretch();
        cLabel.OutlineWidth = 4;
        cLabel.OutlineColor = Color.FromHex("E0A93A");
        // Stays hidden until OnWatched has granted a skin; a coin prize ends with flying coins
        // instead.
        congrats.GameObject.SetActive(false);
        congratsAnim = congrats.GameObject;

        openButton = RewardLook.VideoButton(root, "Claim", Localization.Get("GIFT_CLAIM"), new Vector2(620, 170), new Vector2(0, 300)).Localized("GIFT_CLAIM");
        nextButton = PopupLook.Link(root, "NoThanks", Localization.Get("COMMON_NO_THANKS"), new Vector2(0.5f, 0), new Vector2(360, 100), new Vector2(0, 150));
        UILocalization.Bind(nextButton.Transform, "Label", "COMMON_NO_THANKS");

        confettiBlastRainbow = UiBuilder.Node(root, "Confetti").Stretch().Transform;

        collectEffect = RewardLook.CoinEffect(root, new Vector2(0, 250), 100f, 260f, 12);
    }
}
