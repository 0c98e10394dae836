/*
 * Builds and animates an aiming marker from sprites whose textures are computed in code. Create
 * assembles them, Start sets the ring turning endlessly and hides the cross, and Appear and
 * Disappear switch the whole marker. Press and Release both go through Animate, which holds the
 * current scale-and-colour sequence in _anim, and through SetSpin, which re-times the running
 * rotation tween. Ready turns true again once that sequence is over.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The round marker on the cake that shows where a pouring or sprinkling tool aims: a spinning dashed ring
/// (<see cref="border"/>) round a dot (<see cref="pointer"/>), or a cross (<see cref="x"/>) where it may not go.
/// Pressing shrinks the ring and turns it blue; releasing brings it back.
/// </summary>
public class Pointer : SprinkleCharacterPart
{
    public const float SpinPeriod = 2f;
    public const float FadeDuration = 0.5f;
    /// <summary>
    /// Independent of the duration given to Animate: a 0.3 s press shrinks the ring in 0.3 s, but
    /// the sequence lasts the full second.
    /// </summary>
    public const float ColorDuration = 1f;
    public const float Height = -0.1f;
    public static readonly Color DefaultColor = new(0.9019608f, 0.2784314f, 0.5176471f, 1);
    public static readonly Color HighlightColor = new(0.18431373f, 0.5529412f, 0.98039216f, 1);

    public SpriteRenderer? border;
    public SpriteRenderer? pointer;
    public SpriteRenderer? x;
    public float targetScale = 0.6f;

    private Tween _rotateTween;
    private Sequence _anim;
    /// <summary>
    /// Length of the last press; Release takes half of it, so 0.5 s if nothing was pressed before.
    /// </summary>
    private float _animDuration = 1f;
    private Action? _clearAnim;

    public bool Ready => !_anim.IsActive();
    /// <summary>Time scale of the ring's spin (1 normal, 2 fast).</summary>
    public float SpinSpeed { get; private set; } = 1f;

    protected override void Awake() => _clearAnim = () => _anim = default;

    protected override void Start()
    {
        // Linear ease over a full turn makes the loop seamless. The link is to the root, not the
        // ring, so ShowX hiding the ring does not end the spin.
        if (border != null)
            _rotateTween = border.Transform.TweenLocalEuler(new Vector3(0, 0, 360), SpinPeriod, RotateMode.FullTurns)
                .SetEase(Ease.Linear).SetLoops(-1).SetLink(GameObject);
        x?.GameObject.SetActive(false);
    }

    protected override void OnCloned(Component original)
    {
        // Dropping the handles keeps a clone from killing or re-timing tweens that drive the
        // original's ring.
        _rotateTween = default;
        _anim = default;
    }

    public override void SetPosition(Vector3 p) => Transform.LocalPosition = new Vector3(p.X, p.Y, Height);

    public override void Appear()
    {
        // An already visible marker is left alone, so repeated calls do not restart the fade.
        if (GameObject.ActiveSelf) return;
        GameObject.SetActive(true);
        if (pointer != null) Tween.KillAll(pointer);
        if (border != null) Tween.KillAll(border);
        if (pointer != null)
        {
            pointer.Color = pointer.Color.WithAlpha(0);
            FadeSprite(pointer, 1, FadeDuration);
        }
        // Unlike the dot, the ring is not made transparent first; it fades from its present alpha.
        if (border != null) FadeSprite(border, 1, FadeDuration);
        RotateNormal();
    }

    public override void Disappear() => GameObject.SetActive(false);

    public override void Press(float duration)
    {
        _animDuration = duration;
        SetSpin(2f);
        Animate(targetScale, HighlightColor, duration);
    }

    public override void Release()
    {
        Animate(1f, DefaultColor, _animDuration * 0.5f);
        RotateNormal();
    }

    public void RotateNormal()
    {
        // Keeps the current alpha so that a fade-in under way is not undone.
        if (border != null) border.Color = DefaultColor.WithAlpha(border.Color.A);
        SetSpin(1f);
    }

    public void RotateFast() => SetSpin(2f);

    public void Animate(float scale, Color color, float duration)
    {
        // Stops the earlier sequence first, or two would write the same scale and colour.
        _anim.Kill();
        if (border == null) return;
        var b = border;
        _anim = Tween.Sequence()
            .Append(b.Transform.TweenScale(scale, duration).SetEase(Ease.Linear))
            .Join(Tween.To(b, static o => ((SpriteRenderer)o).Color, static (o, c) => ((SpriteRenderer)o).Color = c, color, ColorDuration))
            .SetLink(GameObject)
            .OnComplete(_clearAnim!);
    }

    public void ShowX()
    {
        x?.GameObject.SetActive(true);
        border?.GameObject.SetActive(false);
        pointer?.GameObject.SetActive(false);
    }

    public void HideX()
    {
        x?.GameObject.SetActive(false);
        border?.GameObject.SetActive(true);
        pointer?.GameObject.SetActive(true);
    }

    private void SetSpin(float speed)
    {
        // Stored even when no rotation tween is running, as before Start.
        SpinSpeed = speed;
        if (_rotateTween.IsActive()) _rotateTween.SetSpeed(speed);
    }

    private static void FadeSprite(SpriteRenderer s, float alpha, float duration) =>
        Tween.Fade(s, static o => ((SpriteRenderer)o).Color, static (o, c) => ((SpriteRenderer)o).Color = c, alpha, duration).SetLink(s.GameObject);

    /// <summary>A marker lying in its parent's xy plane: ring, dot and cross drawn from generated textures.</summary>
    public static Pointer Create(Transform? parent)
    {
        var go = new GameObject("Pointer", parent);
        var p = go.AddComponent<Pointer>();
        p.border = Sprite(go.Transform, "Border", RingTexture(), 0.5f, DefaultColor);
        p.pointer = Sprite(go.Transform, "Dot", DotTexture(), 0.16f, Color.White);
        p.x = Sprite(go.Transform, "X", CrossTexture(), 0.36f, new Color(0.95f, 0.3f, 0.35f, 1));
        return p;
    }

    private static SpriteRenderer Sprite(Transform parent, string name, Texture2D texture, float size, Color color)
    {
        var s = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        s.Texture = texture;
        s.Size = new Vector2(size, size);
        s.Color = color;
        s.CastShadows = false;
        return s;
    }

    private static Texture2D RingTexture() => Generate(64, (u, v) =>
    {
        float r = MathF.Sqrt(u * u + v * v);
        // Full at radius 0.82, falling to zero about 0.07 to either side.
        float ring = Math.Clamp(1 - MathF.Abs(r - 0.82f) * 14f, 0, 1);
        // Twelve dashes, about 17 degrees drawn and 13 blank.
        float dash = MathF.Cos(MathF.Atan2(v, u) * 12) > -0.2f ? 1 : 0;
        return ring * dash;
    });

    /// <summary>
    /// Solid out to radius 0.875, then a soft rim reaching zero at 1.
    /// </summary>
    private static Texture2D DotTexture() => Generate(32, (u, v) => Math.Clamp((1 - MathF.Sqrt(u * u + v * v)) * 8f, 0, 1));

    private static Texture2D CrossTexture() => Generate(32, (u, v) =>
    {
        // Perpendicular distance to the nearer diagonal.
        float d = MathF.Min(MathF.Abs(u - v), MathF.Abs(u + v)) * 0.7071f;
        float inside = MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.85f ? 1 : 0;
        // Opaque up to 0.11 from a diagonal, clear from 0.16.
        return Math.Clamp((0.16f - d) * 20f, 0, 1) * inside;
    });

    private static Texture2D Generate(int n, Func<float, float, float> alpha)
    {
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int xx = 0; xx < n; xx++)
                px[xx + y * n] = new Color(1, 1, 1, alpha((xx + 0.5f) / n * 2 - 1, (y + 0.5f) / n * 2 - 1));
        return Texture2D.FromColors(n, n, px);
    }
}
