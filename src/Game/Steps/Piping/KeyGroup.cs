using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The play screen's key counter: three slots showing how many chest keys the player holds, the keys of this
/// level included. A collected key flies to <see cref="KeyTarget"/>, the next free slot.
/// </summary>
public class KeyGroup : Behaviour
{
    public const int SlotCount = 3;
    public const string CollectTrigger = "collect";
    public const string HasKeyTrigger = "has_key";
    public const string EmptyTrigger = "empty";
    public const float TargetDepth = 8f;

    /// <summary>The camera the flying keys are seen through.</summary>
    public Camera? cam;
    /// <summary>The three slot animators, left to right.</summary>
    public Animator[] keyArray = Array.Empty<Animator>();

    private static PerRuntime<KeyGroup?> _current;
    private static PerRuntime<int> _levelKeys;

    /// <summary>The counter of the loaded play screen, or null.</summary>
    public static KeyGroup? Current => _current.Value.IsAlive() ? _current.Value : null;

    /// <summary>Keys collected in the play under way; the controller's count is this one.</summary>
    public static int LevelKeys
    {
        get => _levelKeys.Value;
        set => _levelKeys.Value = value;
    }

    protected override void Awake() => _current.Value = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current.Value, this)) _current.Value = null;
    }

    private static int ProfileKeys => Profile.Instance?.KeyAmount ?? 0;

    /// <summary>World point in front of the camera over the slot the next key goes to.</summary>
    public Vector3 KeyTarget
    {
        get
        {
            int slot = Math.Min(Math.Max(ProfileKeys, 0), SlotCount - 1);
            var camera = cam ?? Camera.Main;
            if (camera == null || slot >= keyArray.Length || keyArray[slot] == null) return Vector3.Zero;
            var rect = keyArray[slot].GameObject.GetComponent<RectTransform>();
            var screen = rect != null ? rect.ScreenBounds.Center : Vector2.Zero;
            return camera.ScreenToWorldPoint(new Vector3(screen, camera.NearClip + TargetDepth));
        }
    }

    /// <summary>Shows the held keys: with <paramref name="add"/> the newest slot pops, else every slot is set.</summary>
    public void UpdateKey(bool add)
    {
        int k = ProfileKeys + LevelKeys;
        if (add)
        {
            int slot = Math.Min(Math.Max(k - 1, 0), SlotCount - 1);
            if (slot < keyArray.Length) keyArray[slot]?.SetTrigger(CollectTrigger);
            return;
        }
        for (int i = 0; i < keyArray.Length; i++)
            keyArray[i]?.SetTrigger(i < k ? HasKeyTrigger : EmptyTrigger);
    }

    /// <summary>A rounded panel with three key slots under <paramref name="parent"/> (an interface node).</summary>
    public static KeyGroup Build(Transform parent)
    {
        var panel = UiBuilder.Panel(parent, "KeyGroup", new Color(1, 1, 1, 0.9f), new Vector2(250, 90), 42);
        var group = panel.GameObject.AddComponent<KeyGroup>();
        var icon = KeySprite();
        var controller = SlotController();
        group.keyArray = new Animator[SlotCount];
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = UiBuilder.Node(panel.Transform, "Slot" + i, new Vector2(70, 70));
            slot.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 70), new Vector2((i - 1) * 76, 0));
            var img = UiBuilder.Image(slot.Transform, "Icon", icon, EmptyColor, new Vector2(64, 64));
            img.PreserveAspect = true;
            var animator = slot.GameObject.AddComponent<Animator>();
            animator.Controller = controller;
            group.keyArray[i] = animator;
        }
        return group;
    }

    public static readonly Color EmptyColor = new(0.55f, 0.5f, 0.55f, 0.35f);
    public static readonly Color HeldColor = Color.FromHex("FFC93C");

    private static AnimatorController SlotController()
    {
        var empty = new AnimationClip(EmptyTrigger, AnimationWrap.Once)
            .Color("Icon", AnimationHooks.RendererColor, (0f, EmptyColor), (0.2f, EmptyColor))
            .Scale("Icon", (0f, Vector3.One), (0.2f, Vector3.One));
        var held = new AnimationClip(HasKeyTrigger, AnimationWrap.Once)
            .Color("Icon", AnimationHooks.RendererColor, (0f, HeldColor), (0.2f, HeldColor))
            .Scale("Icon", (0f, Vector3.One), (0.2f, Vector3.One));
        var collect = new AnimationClip(CollectTrigger, AnimationWrap.Once)
            .Color("Icon", AnimationHooks.RendererColor, (0f, EmptyColor), (0.15f, HeldColor), (0.5f, HeldColor))
            .Scale("Icon", (0f, Vector3.One), (0.15f, new Vector3(1.45f)), (0.5f, Vector3.One));
        return new AnimatorController()
            .State("start", empty)
            .TriggerState(EmptyTrigger, empty, fade: 0.1f)
            .TriggerState(HasKeyTrigger, held, fade: 0.1f)
            .TriggerState(CollectTrigger, collect, fade: 0.05f)
            .From(CollectTrigger, HasKeyTrigger, t => t.AtExitTime(1f).Fade(0.1f));
    }

    /// <summary>A key silhouette: ring bow, shaft and two teeth.</summary>
    private static Sprite KeySprite()
    {
        var img = SpriteFactory.Render(96, 96, p =>
        {
            float bow = MathF.Abs(SpriteFactory.Circle(p, new Vector2(48, 70), 17)) - 6;
            float shaft = SpriteFactory.Segment(p, new Vector2(48, 52), new Vector2(48, 12), 6);
            float t1 = SpriteFactory.Segment(p, new Vector2(48, 18), new Vector2(62, 18), 5);
            float t2 = SpriteFactory.Segment(p, new Vector2(48, 30), new Vector2(58, 30), 5);
            return SpriteFactory.Union(SpriteFactory.Union(bow, shaft), SpriteFactory.Union(t1, t2));
        }, Color.White);
        return Sprite.FromTexture(new Texture2D(img, FilterMode.Bilinear) { Name = "key icon" });
    }
}
