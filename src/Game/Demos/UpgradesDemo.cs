using System.Numerics;
using Engine;
using Engine.Rendering;
using Kestrova;

namespace Pavo.Demos;

/// <summary>The bakery room with its upgrade stages: it opens on what the profile bought, then buys the next
/// stage of each track in turn, with smoke and sparks, until every item, wall and floor is in place.</summary>
[Demo("upgrades", "the bakery's furniture, wall and floor upgrades bought one by one with their effects")]
public sealed class UpgradesDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        var root = new GameObject("UpgradesDemo");
        var room = BakeryUpgradeStages.Room.Default;
        var cam = DemoStage.Camera(root.Transform, new Vector3(0, 2.6f, 9f), new Vector3(0, 1.4f, 0f), "FCEFF4", 40f);
        var initPose = new GameObject("InitCamPos", root.Transform).Transform;
        initPose.LocalPosition = cam.Transform.LocalPosition;
        initPose.LocalRotation = cam.Transform.LocalRotation;
        var upgradePose = new GameObject("UpgradeCamPos", root.Transform).Transform;
        upgradePose.LocalPosition = new Vector3(0, 5.8f, 17.5f);
        upgradePose.LookAt(new Vector3(0, 1.6f, -1f));
        DemoStage.Sun(root.Transform, new Vector3(-50f, -30f, 0f), intensity: 0.7f, ambient: new Color(0.46f, 0.43f, 0.45f));
        var plainWall = MeshRenderer.Create("DefaultWall", MeshFactory.Quad(room.HalfWidth * 2, room.Height), Material.Create("Lit", Color.FromHex("F6E3D8")), root.Transform);
        plainWall.Transform.LocalPosition = new Vector3(0, room.Height / 2, room.BackZ - 0.01f);
        var plainFloor = MeshRenderer.Create("DefaultFloor", MeshFactory.Quad(room.HalfWidth * 2, room.FrontZ - room.BackZ), Material.Create("Lit", Color.FromHex("EBD3C0")), root.Transform);
        plainFloor.Transform.LocalRotation = MathX.Euler(-90, 0, 0);
        plainFloor.Transform.LocalPosition = new Vector3(0, 0, (room.BackZ + room.FrontZ) / 2);
        var counter = MeshRenderer.Create("Counter", MeshFactory.RoundedBox(new Vector3(3.4f, 1.1f, 1.1f), 0.12f), Material.Create("Lit", Color.FromHex("F4D3C2")), root.Transform);
        counter.Transform.LocalPosition = new Vector3(0, 0.55f, 0.6f);
        var items = new GameObject("Items", root.Transform).Transform;
        var walls = new GameObject("Walls", root.Transform).Transform;
        var floors = new GameObject("Floors", root.Transform).Transform;
        var area = BakeryUpgradeStages.Build(root.Transform, items, walls, floors, 0, room, plainWall.GameObject, plainFloor.GameObject);
        var ui = Engine.UI.UiBuilder.Canvas("UI", 0, root.Transform);
        var panel = UpgradePanel.Build(ui.Transform, area);
        var view = root.AddComponent<UpgradeView>();
        view.cameraTransform = cam.Transform;
        view.initCamPos = initPose;
        view.upgradeCamPos = upgradePose;
        view.oderTable = counter.GameObject;
        view.upgradeUi = panel.GameObject;
        panel.backButton!.OnClick.AddListener(view.OnClickBackButton);
        if (Profile.Instance is { } p) p.CoinAmount = 4000;
        runtime.Scheduler.Delay(0.5f, view.OnClickUpgrade);
        var buyer = root.AddComponent<Buyer>();
        buyer.panel = panel;
        Log.Info($"upgrades demo: {area.items.Count} items, {area.walls.Count} walls, {area.floors.Count} floors");
    }

    /// <summary>Presses one purchase button a second, cycling through the tracks, while any can be bought.</summary>
    private sealed class Buyer : Behaviour
    {
        public UpgradePanel? panel;
        private float _wait = 2f;
        private int _turn;

        protected override void Update()
        {
            if (panel == null || (_wait -= Time.DeltaTime) > 0f) return;
            _wait = 1f;
            for (int tries = 0; tries < 3; tries++)
            {
                var button = (_turn++ % 3) switch { 0 => panel.upgradeItemButton, 1 => panel.upgradeWallButton, _ => panel.upgradeFloorButton };
                if (button == null || !button.GameObject.ActiveInHierarchy || !button.Interactable) continue;
                button.OnClick.Invoke();
                return;
            }
        }
    }
}
