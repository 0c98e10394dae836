using System.Numerics;
using Engine;
using Engine.Rendering;
using Kestrova;

namespace Pavo.Demos;

/// <summary>Two customers close up at a counter, their orders in their bubbles: one pleased with its cake
/// (paying gladly, hearts and sparkles), one cross (stomping, its anger mark, a grey cloud). They keep
/// repeating it, so the pair also shows two customers animating side by side.</summary>
[Demo("customer-moods", "a pleased and a cross customer close up, with their bubbles and bursts")]
public sealed class CustomerMoodsDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        ClientTemplates.Ensure(runtime);
        var root = new GameObject("CustomerMoodsDemo");
        DemoStage.Camera(root.Transform, new Vector3(0, 6.5f, 25f), new Vector3(0, 4.2f, 0f), "FDE7EE", 36f);
        DemoStage.Sun(root.Transform, new Vector3(-40f, -25f, 0f), intensity: 0.85f, ambient: new Color(0.52f, 0.48f, 0.52f));
        var wall = MeshRenderer.Create("Wall", MeshFactory.Quad(40f, 24f), Material.Create("Unlit", Color.FromHex("FBE3EA")), root.Transform);
        wall.Transform.LocalPosition = new Vector3(0, 8f, -6f);
        DemoStage.Floor(root.Transform, new Vector3(30f, 0.4f, 14f), 0.12f);
        var counter = MeshRenderer.Create("Counter", MeshFactory.RoundedBox(new Vector3(12f, 1.5f, 1.6f), 0.25f), Material.Create("Lit", Color.FromHex("F3B7C8")), root.Transform);
        counter.Transform.LocalPosition = new Vector3(0, 0.75f, 3.2f);
        var top = MeshRenderer.Create("CounterTop", MeshFactory.RoundedBox(new Vector3(12.4f, 0.25f, 1.9f), 0.1f), Material.Create("Lit", Color.FromHex("FFF6EC")), root.Transform);
        top.Transform.LocalPosition = new Vector3(0, 1.6f, 3.2f);
        var order = ResultDemo.RenderCake(new[] { "FFB3C7", "FFF1DA", "B9E6D8" }, cherry: true, seed: 3, size: 256);
        var happy = Place(root.Transform, "Camille", -2.7f, order);
        var cross = Place(root.Transform, "Greg", 2.1f, order);
        happy.GameObject.AddComponent<Mood>().pleased = true;
        cross.GameObject.AddComponent<Mood>().pleased = false;
        Log.Info("customer moods demo: Camille pleased, Greg cross");
    }

    private static Clients Place(Transform root, string name, float x, Texture order)
    {
        var c = ClientTemplates.Load(name, root)!;
        c.start = c.end = new Vector3(x, 0, 0);
        c.Init();
        c.SetPreview(order);
        return c;
    }

    /// <summary>Arrives at the counter, then every few seconds pays gladly with its bursts, or stomps with them.</summary>
    private sealed class Mood : Behaviour
    {
        public bool pleased;
        private float _left;
        private Clients? _c;

        protected override void Start()
        {
            _c = GetComponent<Clients>();
            _c?.Waiting();
            _c?.OnClientWalkinComplete();
        }

        protected override void Update()
        {
            if (_c == null) return;
            _left -= Time.DeltaTime;
            if (_left > 0f) return;
            _left = 2.6f;
            if (pleased) { _c.Pay(true); _c.PlayPositiveFX(); }
            else { _c.Angry(); _c.PlayNegativeFX(); }
        }
    }
}
