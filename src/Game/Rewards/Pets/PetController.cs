using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// A pet's animations: each one switches the clip, the face's expression and the little effect around the pet,
/// and answers the clip's length so a driver knows when to pick the next.
/// </summary>
public sealed class PetController : Behaviour
{
    public const string IdleClip = "Idle", WalkClip = "Walk", StandClip = "Stand", AttackClip = "Attack",
        RunClip = "Run", EatClip = "Eat", SleepClip = "Sleep";
    public const float ClipSpeed = 0.5f, Fade = 0.25f;

    public AnimationPlayer? ani;
    public MeshRenderer? faceMesh;
    public MeshRenderer? bodyMesh;
    /// <summary>happy, blink, surprised, angry, sleepy, love, excited, eating, sad.</summary>
    public Texture[] faceTextureArray = Array.Empty<Texture>();
    public Texture[] bodyTextureArray = Array.Empty<Texture>();
    public Template?[] effPrefabArray = Array.Empty<Template?>();
    public GameObject? currentEffect;

    // Effects made once and switched on again: a pet changes mood every few seconds for as long as a preview
    // runs, and a fresh particle system each time would be garbage every time.
    private GameObject?[] _effects = Array.Empty<GameObject?>();

    protected override void Awake()
    {
        ani ??= GetComponent<AnimationPlayer>();
        if (ani != null) foreach (var s in ani.States) s.Speed = ClipSpeed;
    }

    public float Idle() => Play(IdleClip, AnimationWrap.Loop, 0, -1);
    public float Walk() => Play(WalkClip, AnimationWrap.Loop, 0, -1);
    public float Stand() => Play(StandClip, AnimationWrap.Loop, 5, 6);
    public float Attack() => Play(AttackClip, AnimationWrap.Once, 3, 0);
    public float Run() => Play(RunClip, AnimationWrap.Loop, 6, 5);
    public float Eat() => Play(EatClip, AnimationWrap.Loop, 5, 7);
    public float Sleep() => Play(SleepClip, AnimationWrap.Loop, 4, 1);

    /// <summary>Takes the current effect off at once.</summary>
    public void EffectClear()
    {
        if (currentEffect != null && currentEffect.IsAlive()) currentEffect.SetActive(false);
        currentEffect = null;
    }

    private float Play(string clip, AnimationWrap wrap, int face, int effect)
    {
        EffectClear();
        float length = 0f;
        var state = ani?[clip];
        if (state != null)
        {
            state.Wrap = wrap;
            ani!.CrossFade(clip, Fade);
            length = state.Length;
        }
        if (faceMesh != null && face < faceTextureArray.Length) faceMesh.Material.MainTexture = faceTextureArray[face];
        if (effect >= 0) currentEffect = Effect(effect);
        return length;
    }

    /// <summary>Makes every effect now, switched off, so the first change to each mood makes nothing.</summary>
    public void PrepareEffects()
    {
        for (int i = 0; i < effPrefabArray.Length; i++) MadeEffect(i)?.SetActive(false);
    }

    private GameObject? MadeEffect(int index)
    {
        if (index >= effPrefabArray.Length || effPrefabArray[index] == null) return null;
        if (_effects.Length != effPrefabArray.Length) Array.Resize(ref _effects, effPrefabArray.Length);
        var fx = _effects[index];
        if (fx == null || !fx.IsAlive())
        {
            fx = effPrefabArray[index]!.Instantiate(Transform);
            fx.Transform.LocalPosition = Vector3.Zero;
            _effects[index] = fx;
        }
        return fx;
    }

    private GameObject? Effect(int index)
    {
        var fx = MadeEffect(index);
        if (fx == null) return null;
        // The pet may have moved to another layer since (the shop's preview camera sees only its own).
        fx.SetLayerRecursively(GameObject.Layer);
        fx.SetActive(true);
        return fx;
    }
}
