using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

// Apart from the main namespace so the name never hides the input keys of code that uses both.
namespace Pavo.Rewards;

/// <summary>
/// A chest key lying on a piping path. When the pastry bag's tip (physics layer 11) passes over it while
/// piping, the key sparkles, flies to the next free slot of the play screen's key counter and counts.
/// </summary>
public class Key : Behaviour, ITriggerHandler
{
    public const string ResourcePath = "Key";
    public const string CollectTrigger = "collect";
    public const float FlyDelay = 0.5f;
    public const float FlyDuration = 0.5f;
    public const float ShrinkDuration = 0.3f;
    public const float TriggerRadius = 0.35f;

    public Animator? animator;
    public GameObject? effect;
    public bool collected;

    /// <summary>Raised when a key is picked up (the controller counts the level's keys).</summary>
    public static event Action<Key>? Collected;

    public void OnTriggerEnter(Collider other)
    {
        if (collected || other.GameObject.Layer != PastryBag.ToolPhysicsLayer) return;
        var bag = other.GetComponentInParent<PastryBag>();
        if (bag == null || !bag.Drawing) return;
        Collect();
    }

    /// <summary>Picks the key up: effect, counter shown, flight to the counter's next slot.</summary>
    public void Collect()
    {
        if (collected) return;
        collected = true;
        Utils.Instance?.VibrateMedium();
        var group = KeyGroup.Current;
        group?.GameObject.SetActive(true);
        if (effect != null)
        {
            effect.SetActive(true);
            foreach (var e in effect.GetComponentsInChildren<ParticleEmitter>(true)) e.Play();
        }
        animator?.SetTrigger(CollectTrigger);
        var target = group != null ? group.KeyTarget : Transform.Position;
        KeyGroup.LevelKeys++;
        Collected?.Invoke(this);
        Transform.TweenPosition(target - new Vector3(0, 1, 0), FlyDuration).SetDelay(FlyDelay).SetLink(GameObject).OnComplete(Arrived);
    }

    private void Arrived()
    {
        KeyGroup.Current?.UpdateKey(true);
        if (animator != null) animator.Enabled = false;
        Transform.TweenScale(0f, ShrinkDuration).SetLink(GameObject);
        var stats = Statistics.Instance;
        if (stats != null) stats.KeyCount += 1;
    }

    /// <summary>A golden key with a trigger, a sparkle and a gentle hover, lying in its own xy plane.</summary>
    public static GameObject BuildTemplate(Transform? parent)
    {
        var root = new GameObject("Key", parent);
        var key = root.AddComponent<Key>();
        var model = new GameObject("Model", root.Transform);
        var gold = Material.Create("Lit", Color.FromHex("FFC93C"));
        gold.Name = "key gold";
        gold.SetFloat("_Rim", 0.45f);
        var bow = MeshRenderer.Create("Bow", MeshFactory.Torus(0.12f, 0.035f, 24, 10), gold, model.Transform);
        bow.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        bow.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var shaft = MeshRenderer.Create("Shaft", MeshFactory.RoundedBox(new Vector3(0.05f, 0.32f, 0.05f), 0.02f, 2), gold, model.Transform);
        shaft.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        for (int i = 0; i < 2; i++)
        {
            var tooth = MeshRenderer.Create("Tooth", MeshFactory.RoundedBox(new Vector3(0.09f, 0.045f, 0.05f), 0.015f, 2), gold, model.Transform);
            tooth.Transform.LocalPosition = new Vector3(0.06f, -0.2f + i * 0.08f, 0f);
        }
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.IsTrigger = true;

        var fx = ParticlePresets.Sparkles(Vector3.Zero, root.Transform);
        fx.Looping = false;
        fx.PlayOnEnable = false;
        fx.GameObject.SetActive(false);
        key.effect = fx.GameObject;

        var hover = new AnimationClip("idle", AnimationWrap.Loop)
            .Move("Model", (0f, Vector3.Zero), (0.8f, new Vector3(0, 0, -0.06f)), (1.6f, Vector3.Zero))
            .Rotate("Model", (0f, Vector3.Zero), (0.8f, new Vector3(0, 0, 12)), (1.6f, Vector3.Zero));
        var spin = new AnimationClip("collect", AnimationWrap.Once)
            .Rotate("Model", (0f, Vector3.Zero), (0.5f, new Vector3(0, 360, 0)))
            .Scale("Model", (0f, Vector3.One), (0.25f, new Vector3(1.5f)), (0.5f, new Vector3(1.2f)));
        key.animator = root.AddComponent<Animator>();
        key.animator.Controller = new AnimatorController().State("idle", hover).TriggerState(CollectTrigger, spin, fade: 0.1f);
        return root;
    }
}
