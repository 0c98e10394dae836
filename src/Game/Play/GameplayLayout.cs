using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

/// <summary>
/// Builds the gameplay scene when it loads: table, cake stand, light, the three cameras, the tool holders and
/// the play screen (target-preview card, progress boxes, complete/undo/photo buttons, key slots, the layer
/// hint and the option bar's container). Wires everything into the controller.
/// </summary>
public static class GameplayLayout
{
    public static readonly Vector3 RestCameraPosition = new(0f, 7.2f, 8.4f);
    public static readonly Vector3 RestCameraTarget = new(0f, 0.9f, 0f);

    private static UiTheme T => UiTheme.Default;

    public static Gameplay Build(GameplayScene scene)
    {
        var rt = Runtime.Current;
        PlayContent.Ensure(rt);
        var root = scene.Transform;

        var gpGo = new GameObject("Gameplay", root);
        var gp = gpGo.AddComponent<Gameplay>();
        scene.gameplay = gp;
        gpGo.Layer = Gameplay.LayerPlay;

        BuildWorld(gp, root);
        BuildScreen(gp, scene, root);
        return gp;
    }

    private static Material LitMaterial(string name, Color c)
    {
        var m = Material.Create("Lit", c);
        m.Name = name;
        return m;
    }

    private static void BuildWorld(Gameplay gp, Transform root)
    {
        // Light
        var sun = new GameObject("Light", root);
        sun.Transform.LocalEulerAngles = gp.lightRotation;
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.92f, 1f);
        light.Intensity = 0.72f;
        light.Ambient = new Color(0.44f, 0.41f, 0.47f, 1f);
        gp.light = light;

        // Gameplay camera, its parent at the origin so its local pose is its world pose.
        var rig = new GameObject("CameraRig", root);
        var camGo = new GameObject("Main Camera", rig.Transform) { Tag = "MainCamera" };
        camGo.Transform.LocalPosition = RestCameraPosition;
        camGo.Transform.LookAt(RestCameraTarget);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.BackgroundColor = Color.FromHex("FFF3EC");
        cam.CullingMask = ~(1 << Gameplay.LayerPreview);
        cam.Depth = -10;
        gp.camera = cam;
        gp.cameraController = camGo.AddComponent<CameraController>();

        var side = new GameObject("SideCamera", root);
        side.Transform.LocalPosition = new Vector3(0f, 4.2f, 10.5f);
        side.Transform.LookAt(new Vector3(0f, 1.8f, 0f));
        gp.sideCameraTransform = side.Transform;
        var sideLight = new GameObject("SideLight", root);
        sideLight.Transform.LocalEulerAngles = new Vector3(-35f, -25f, 0f);
        gp.sideLightTransform = sideLight.Transform;

        gp.previewCamera = PreviewCamera(root, "PreviewCamera", orthographic: true);
        gp.resultCamera = PreviewCamera(root, "ResultCamera", orthographic: false);
        gp.sprinklesPreviewCamera = PreviewCamera(root, "SprinklesPreviewCamera", orthographic: true);
        // The sprinkle icons are built in front of this camera: away from the stand it would otherwise see
        // from inside, on a soft pastel ground.
        gp.sprinklesPreviewCamera.Transform.LocalPosition = new Vector3(0f, -300f, 0f);
        gp.sprinklesPreviewCamera.BackgroundColor = Color.FromHex("FFF1F5");
        gp.miniDecorPreviewCamera = PreviewCamera(root, "MiniDecorPreviewCamera", orthographic: true);
        gp.selectSurfacePreviewCamera = PreviewCamera(root, "SelectSurfacePreviewCamera", orthographic: true);
        // The looks are pictured on the same soft ground as the sprinkle icons, not on the camera's grey.
        gp.selectSurfacePreviewCamera.BackgroundColor = Color.FromHex("FFF1F5");

        // Table and cake stand
        var table = MeshRenderer.Create("Table", MeshFactory.Cylinder(60f, 0.5f, 96), LitMaterial("table", Color.FromHex("F1E18E")), root);
        table.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        table.GameObject.Layer = Gameplay.LayerPlay;
        table.CastShadows = false;
        gp.table = table;
        // Sprinkles that tip over the rim land on the stand or the table.
        var tableBody = table.GameObject.AddComponent<Engine.Physics.CylinderCollider>();
        tableBody.Radius = 60f;
        tableBody.Height = 0.5f;
        var disk = MeshRenderer.Create("Disk", MeshFactory.Cylinder(3.3f, 0.16f, 72), LitMaterial("stand", Color.FromHex("E2ACC7")), root);
        disk.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        disk.GameObject.Layer = Gameplay.LayerDisk;
        gp.disk = disk;
        var diskBody = disk.GameObject.AddComponent<Engine.Physics.CylinderCollider>();
        diskBody.Radius = 3.3f;
        diskBody.Height = 0.16f;
        var foot = MeshRenderer.Create("Foot", MeshFactory.Cylinder(0.9f, 0.1f, 48), disk.SharedMaterial!, disk.Transform);
        foot.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        foot.GameObject.Layer = Gameplay.LayerDisk;
        gp.background = new GameObject("Background", root);
        BakeryBackdrop.Build(gp.background.Transform, Gameplay.LayerPlay);

        // Tool holders; the tools themselves come with their steps.
        gp.pastrybagParent = Holder(root, "PastryBagParent");
        gp.carafeParent = Holder(root, "CarafeParent");
        gp.bottleParent = Holder(root, "BottleParent");
        gp.pastryBag = PipingContent.BuildBag(gp.pastrybagParent, Gameplay.LayerTools).GameObject;
        gp.pastryBag.SetActive(false);
        // The jug rests on the table to the right of the stand between fill steps.
        gp.carafeParent.LocalPosition = new Vector3(4.1f, 0f, 1.4f);
        var carafe = FillContent.BuildCarafe(gp.carafeParent, Gameplay.LayerTools);
        carafe.homeParent = gp.carafeParent;
        gp.carafe = carafe.GameObject;
        gp.stencilTool = StencilTool.Build(root, Gameplay.LayerTools).GameObject;
        var marker = Pointer.Create(root);
        marker.GameObject.Layer = Gameplay.LayerTools;
        foreach (var part in marker.GameObject.GetComponentsInChildren<Engine.Rendering.Renderer>(true)) part.GameObject.Layer = Gameplay.LayerTools;
        marker.GameObject.SetActive(false);
        gp.pointer = marker.GameObject;
        // The shaker lies on the table left of the stand between sprinkle steps.
        gp.bottleParent.LocalPosition = new Vector3(-4.1f, 0f, 1.4f);
        gp.bottleTrans = Tool(gp.bottleParent, "Bottle");
        gp.bottleCompleteFX = Tool(root, "BottleCompleteFX");
        var fx = new GameObject("WinFx", gp.Transform);
        fx.Transform.LocalPosition = new Vector3(0f, -10f, 0f);
        gp.winFx = fx;
        gp.bigDecorConfig = DataConfigSO.Load().DataConfig;
    }

    private static Transform Holder(Transform root, string name) => new GameObject(name, root).Transform;

    private static GameObject Tool(Transform parent, string name)
    {
        var go = new GameObject(name, parent) { Layer = Gameplay.LayerTools };
        go.SetActive(false);
        return go;
    }

    private static Camera PreviewCamera(Transform root, string name, bool orthographic)
    {
        var go = new GameObject(name, root);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 40f;
        cam.CullingMask = (1 << Gameplay.LayerPreview) | (1 << Gameplay.LayerDisk);
        cam.DrawShadows = false;
        go.SetActive(false);
        return cam;
    }

    // ---- the play screen -------------------------------------------------------------------------------

    /// <summary>Side of the target card: between the coin bar on the left and the settings button on the right.</summary>
    public const float PreviewCardSide = 350f;

    /// <summary>The manual cards' text: in the band under the progress box (its bottom 419 units above the
    /// middle) and over the cake (the first level's far edge is about 228 above the middle).</summary>
    public static readonly Vector2 ManualCardTextSize = new(760, 130), ManualCardTextCentre = new(0, 324);

    private static void BuildScreen(Gameplay gp, GameplayScene scene, Transform root)
    {
        var canvas = UiBuilder.Canvas("PlayScreen", 10, root);
        var c = canvas.Transform;
        gp.ui = canvas.GameObject;

        // Level name, top left under the overlay's level pill (the target card holds the top centre).
        var name = UiBuilder.Label(c, "LevelName", "", 34f, T.TextMuted, bold: true, TextAnchor.UpperLeft, new Vector2(300, 110));
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 110), new Vector2(44, -320));
        gp.levelName = name;

        // Target preview card: resting at the top, zooms towards the centre when tapped.
        var card = UiBuilder.Panel(c, "PreviewFrame", Color.White, new Vector2(PreviewCardSide, PreviewCardSide), 48);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(PreviewCardSide, PreviewCardSide), new Vector2(0, 700));
        var pic = new GameObject("Picture", card.Transform);
        var picRt = RectTransform.Of(pic);
        picRt.Stretch(18, 18, 18, 18);
        var raw = pic.AddComponent<RawImage>();
        raw.Texture = Gameplay.CorrectTexture;
        raw.RaycastTarget = false;
        gp.previewImage = raw;
        var hint = UiBuilder.Panel(card.Transform, "TapHint", T.Primary, new Vector2(150, 54), 27, shadow: false);
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(150, 54), new Vector2(0, -8), new Vector2(0.5f, 0.5f));
        hint.RaycastTarget = false;
        var hintText = UiBuilder.Label(hint.Transform, "Text", "", 30f, T.TextLight, bold: true).Localized("PLAY_TARGET");
        hintText.BestFit = true; hintText.MaxSize = 30; hintText.MinSize = 18;
        hintText.RectTransform.Stretch();
        var cardButton = card.GameObject.AddComponent<Button>();
        cardButton.OnClick.AddListener(gp.OnClickPreview);

        // Progress box under the card.
        var box = UiBuilder.Panel(c, "BoxProgress", new Color(1, 1, 1, 0.92f), new Vector2(440, 72), 36);
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(440, 72), new Vector2(0, 455));
        box.RaycastTarget = false;
        var boxText = UiBuilder.Label(box.Transform, "Text", "", 34f, T.Text, bold: true);
        boxText.RectTransform.Stretch(10, 0, 10, 0);
        gp.boxProgress = box.GameObject.AddComponent<CanvasGroup>();
        box.GameObject.AddComponent<ProgressLabel>().text = boxText;

        // Free-style progress: dots with pending, done and current looks, and a bar.
        var free = UiBuilder.Panel(c, "BoxProgressLevelFree", new Color(1, 1, 1, 0.92f), new Vector2(560, 72), 36);
        free.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 72), new Vector2(0, 455));
        gp.boxProgressLevelFree = free.GameObject.AddComponent<CanvasGroup>();
        var dots = UiBuilder.Node(free.Transform, "Dots", new Vector2(520, 50));
        dots.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 50));
        for (int i = 0; i < 10; i++)
        {
            var dot = UiBuilder.Node(dots.Transform, "Dot" + i, new Vector2(40, 40));
            dot.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(10 + i * 52, 0), new Vector2(0, 0.5f));
            UiBuilder.Image(dot.Transform, "Pending", SpriteFactory.Circle(64), T.Track).RectTransform.Stretch();
            UiBuilder.Image(dot.Transform, "Done", SpriteFactory.Circle(64), T.Secondary).RectTransform.Stretch();
            UiBuilder.Image(dot.Transform, "Current", SpriteFactory.Ring(64, 8f), T.PrimaryDark).RectTransform.Stretch(-6, -6, -6, -6);
        }
        gp.boxProgressDots = dots.Transform;
        free.GameObject.SetActive(false);
        var bar = UiBuilder.Panel(c, "LevelFreeProgress", T.Track, new Vector2(560, 36), 18, shadow: false);
        bar.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 36), new Vector2(0, 390));
        var fill = UiBuilder.Image(bar.Transform, "Fill", SpriteFactory.RoundedRect(18), T.Secondary);
        fill.RectTransform.Stretch(4, 4, 4, 4);
        fill.Type = ImageType.Filled;
        UiBuilder.Image(fill.Transform, "Inner", SpriteFactory.RoundedRect(14), new Color(0.7f, 0.7f, 0.7f, 0.9f)).RectTransform.Stretch(6, 6, 6, 6);
        gp.levelFreeProgress = bar.GameObject;
        bar.GameObject.SetActive(false);

        // Key slots, top right (shown when the level holds a key and the player has keys).
        var keys = KeyGroup.Build(c);
        // Under the overlay's settings button (124 units from 36 down).
        keys.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(250, 90), new Vector2(-36, -190), new Vector2(1, 1));
        keys.cam = gp.camera;
        gp.keyGroup = keys.GameObject;
        keys.GameObject.SetActive(false);

        // Layer placing hint.
        var put = UiBuilder.Panel(c, "PutLayerTutorial", new Color(1, 1, 1, 0.95f), new Vector2(820, 110), 55);
        put.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 110), new Vector2(0, -420));
        put.RaycastTarget = false;
        var arrow = UiBuilder.Image(put.Transform, "Arrow", SpriteFactory.Arrow(96), T.Primary, new Vector2(70, 70));
        arrow.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(75, 0), new Vector2(0.5f, 0.5f));
        arrow.Transform.LocalRotation = MathX.Euler(0, 0, -90f);
        var putText = UiBuilder.Label(put.Transform, "Text", "", 36f, T.Text, bold: true).Localized("PLAY_PUT_LAYER");
        putText.BestFit = true; putText.MaxSize = 36; putText.MinSize = 22;
        putText.RectTransform.Stretch(110, 0, 24, 0);
        gp.putLayerTutorial = put.GameObject;
        put.GameObject.SetActive(false);

        // A line of advice for the current step (steps without options of their own).
        var suggest = UiBuilder.Panel(c, "TextSuggest", new Color(1, 1, 1, 0.92f), new Vector2(620, 96), 48);
        suggest.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(620, 96), new Vector2(0, 380));
        suggest.RaycastTarget = false;
        var suggestText = UiBuilder.Label(suggest.Transform, "Text", "", 38f, T.Text, bold: true);
        suggestText.BestFit = true; suggestText.MaxSize = 38; suggestText.MinSize = 22;
        suggestText.RectTransform.Stretch(20, 0, 20, 0);
        gp.textSuggest = suggest.GameObject;
        gp.suggestText = suggestText;
        suggest.GameObject.SetActive(false);

        // The surface select's prompt, and its two-cake card.
        var chose = UiBuilder.Panel(c, "ChoseOne", new Color(1, 1, 1, 0.92f), new Vector2(620, 96), 48);
        chose.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(620, 96), new Vector2(0, 380));
        chose.RaycastTarget = false;
        var choseText = UiBuilder.Label(chose.Transform, "Text", Localization.Get("PLAY_CHOOSE_LOOK"), 38f, T.Text, bold: true);
        choseText.RectTransform.Stretch(20, 0, 20, 0);
        UILocalization.Bind(choseText, "PLAY_CHOOSE_LOOK");
        gp.choseOne = chose.GameObject;
        chose.GameObject.SetActive(false);
        var twoCakes = ChooseCakePanel.Build(c);
        twoCakes.buttonA?.OnClick.AddListener(() => gp.Bar.ChooseOnCard(false));
        twoCakes.buttonB?.OnClick.AddListener(() => gp.Bar.ChooseOnCard(true));
        gp.chooseCakePanel = twoCakes;

        // Option bar container along the bottom; the option bar fills it.
        var hub = UiBuilder.Panel(c, "OptionHub", new Color(1, 1, 1, 0.0f), new Vector2(1080, 300), 0, shadow: false);
        hub.RectTransform.AnchorMin = new Vector2(0, 0);
        hub.RectTransform.AnchorMax = new Vector2(1, 0);
        hub.RectTransform.Pivot = new Vector2(0.5f, 0);
        hub.RectTransform.SizeDelta = new Vector2(0, 300);
        hub.RectTransform.AnchoredPosition = Vector2.Zero;
        hub.RaycastTarget = false;
        var bg = UiBuilder.Panel(hub.Transform, "OptionsBG", new Color(1, 1, 1, 0.9f), default, 60);
        bg.RectTransform.Stretch(24, 24, 24, 30);
        bg.GameObject.SetActive(false);
        gp.optionHub = hub.GameObject;
        gp.optionsBG = bg.GameObject;
        gp.opBg = bg.GameObject;
        gp.AttachOptionBar(OptionBarView.Build(hub.Transform));
        gp.opBg = gp.optionsBG;

        // Complete and undo buttons above the option bar; the photo button in the middle.
        var done = UiBuilder.PrimaryButton(c, "CompleteButton", Localization.Get("PLAY_DONE"), new Vector2(300, 130), SpriteFactory.Check(96)).Localized("PLAY_DONE");
        done.RectTransform.Place(new Vector2(1, 0), new Vector2(300, 130), new Vector2(-40, 340));
        done.OnClick.AddListener(gp.FinishManual);
        done.IsMainButton = true;
        gp.completeButton = done.GameObject;
        done.GameObject.SetActive(false);
        var undo = UiBuilder.IconButton(c, "UndoButton", IconKind.Back, T.Butter, Color.FromHex("E8B45A"), 130f);
        undo.RectTransform.Place(new Vector2(0, 0), new Vector2(130, 130), new Vector2(40, 340));
        undo.OnClick.AddListener(gp.Undo);
        gp.undoButton = undo.GameObject;
        undo.GameObject.SetActive(false);
        var photo = UiBuilder.Button(c, "PhotoButton", Localization.Get("PLAY_PHOTO"), T.Accent, T.AccentDark, new Vector2(360, 150), SpriteFactory.Icon(IconKind.Star, 96)).Localized("PLAY_PHOTO");
        photo.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(360, 150), new Vector2(0, 120));
        photo.OnClick.AddListener(gp.TakePhoto);
        photo.IsMainButton = true;
        gp.photoButton = photo.GameObject;
        photo.GameObject.SetActive(false);

        // Tutorials: cards by tool (the index is the profile's shown-once flag), the focus on one option
        // button, and the sign that invites the first touch of a step.
        string[] cards =
        {
            "TUTORIAL_AUTO_PIPING",
            "TUTORIAL_AUTO_SPRINKLES",
            "TUTORIAL_MANUAL_SPRINKLES",
            "TUTORIAL_TWIST",
            "TUTORIAL_MANUAL_PIPING",
        };
        var tutorials = new GameObject[cards.Length];
        for (int i = 0; i < cards.Length; i++) tutorials[i] = Tutorial.Create(c, "Tutorial" + i, cards[i], i).GameObject;
        // Manual piping's card only talks: the sign below already shows the hand that drags. The manual cards talk
        // from the band between the progress box and the cake, so the cake they are about stays in sight.
        foreach (var part in new[] { "Button1", "Hand1" }) tutorials[StrokeManual.StrokeTutorialIndex].Transform.Find(part)?.GameObject.SetActive(false);
        foreach (int i in new[] { StrokeManual.StrokeTutorialIndex, SprinkleManual.OptionsTutorial })
        {
            tutorials[i].Transform.Find("Text")?.GameObject.GetComponent<RectTransform>()?.Place(new Vector2(0.5f, 0.5f), ManualCardTextSize, ManualCardTextCentre);
            if (tutorials[i].GetComponent<Tutorial>() is { } manual) manual.keepsTextPlace = true;
        }
        // The sprinkle card's hand points at the real sprinkle button: a plain button picture over it would hide its sprinkles.
        tutorials[SprinkleManual.OptionsTutorial].Transform.Find("Button1")?.GameObject.SetActive(false);
        gp.listTut = tutorials;
        var focus = FocusTutorial.Create(c);
        focus.GameObject.SetActive(false);
        gp.focusTutorial = focus.GameObject;
        var sign = TutorialSign.Create(c, "TUTORIAL_HOLD_DRAG");
        gp.tutorialSign = sign;

        // Development controls (hidden): level select with restart, skip, next and prev.
        var select = UiBuilder.Panel(c, "LevelSelect", Color.White, new Vector2(600, 180), 40);
        select.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 180));
        string[] labels = { "Restart", "Skip", "Next", "Prev" };
        for (int i = 0; i < labels.Length; i++)
        {
            var b = UiBuilder.SecondaryButton(select.Transform, labels[i], labels[i], new Vector2(130, 100));
            b.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(130, 100), new Vector2(15 + i * 145, 0), new Vector2(0, 0.5f));
            switch (i)
            {
                case 0: b.OnClick.AddListener(() => scene.Restart(0)); break;
                case 1: b.OnClick.AddListener(scene.Skip); break;
                case 2: b.OnClick.AddListener(scene.Next); break;
                default: b.OnClick.AddListener(scene.Prev); break;
            }
        }
        gp.levelSelect = select.GameObject;
        var show = UiBuilder.IconButton(c, "ShowLevelSelect", IconKind.Gear, T.Sky, Color.FromHex("6AA9E0"), 90f);
        show.RectTransform.Place(new Vector2(0, 1), new Vector2(90, 90), new Vector2(40, -160));
        show.OnClick.AddListener(() => select.GameObject.SetActive(!select.GameObject.ActiveSelf));
        gp.showLevelSelect = show.GameObject;
        var ab = UiBuilder.SecondaryButton(select.Transform, "AbButton", "0", new Vector2(80, 80));
        ab.RectTransform.Place(new Vector2(1, 1), new Vector2(80, 80), new Vector2(-10, 50));
        scene.abButton = ab;
        scene.abText = ab.GetComponentInChildren<Text>(true);
        scene.camera = gp.camera;
        // Last, so the developer panels draw over the play screen when they are shown.
        DeveloperPanels.Build(c, GameOptions.Current.Developer);
    }
}

/// <summary>Shows where the play stands ("Layer 1 of 2 · Step 2 of 3"); rewritten only when that changes.</summary>
public sealed class ProgressLabel : Behaviour
{
    public Text? text;
    private int _layer = -1, _step = -1, _steps = -1, _layers = -1;

    protected override void Update()
    {
        var level = Gameplay.Level;
        if (text == null || level == null) return;
        int layers = level.layers.Length;
        int layer = Math.Min(level.LayerIndex, layers - 1);
        var surface = level.CurrentLayer?.CurrentSurface;
        int step = surface != null ? Math.Min(surface.StepIndex, surface.Steps.Length - 1) : -1;
        int steps = surface?.Steps.Length ?? 0;
        if (layer == _layer && step == _step && steps == _steps && layers == _layers) return;
        _layer = layer; _step = step; _steps = steps; _layers = layers;
        text.Value = layers > 1
            ? Localization.Format("PLAY_LAYER_STEP", layer + 1, layers, step + 1, Math.Max(steps, 1))
            : Localization.Format("PLAY_STEP", step + 1, Math.Max(steps, 1));
    }
}
