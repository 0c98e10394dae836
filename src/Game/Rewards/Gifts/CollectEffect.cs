using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>How the coins of a <see cref="CollectEffect"/> are drawn, which decides how a screen target is
/// turned into a point of the coins' space.</summary>
public enum CollectSpace
{
    /// <summary>An interface canvas drawn over the screen: targets are used as they are.</summary>
    Overlay,
    /// <summary>Objects seen through a perspective camera.</summary>
    Perspective,
    /// <summary>Objects seen through an orthographic camera.</summary>
    Orthographic,
}

/// <summary>
/// Flying coins of the reward screens: copies of the group's first child burst out around it, then fly one
/// after another to a target, counting a text up as each arrives. Targets are in the 540-wide half-screen
/// units the coin bar reports (a 1080-wide reference screen).
/// </summary>
public class CollectEffect : Behaviour
{
    public Camera? canvas;
    public CollectSpace space = CollectSpace.Overlay;
    public Transform? group;
    public int objectCount = 10;
    public float radius = 500f;
    public bool moveToOtherCanvas = true;
    public readonly List<Transform> items = new();

    public bool Playing { get; private set; }

    /// <summary>The coins of item <paramref name="index"/> of <paramref name="count"/>: amount / count each, the
    /// first amount mod count one more.</summary>
    public static int CoinsOf(int amount, int count, int index) =>
        count <= 0 ? 0 : amount / count + (index < amount % count ? 1 : 0);

    /// <summary>Offset from a perspective camera's axis, at the depth of the coins, of a reference-screen target
    /// (1080 wide, y up; 540 is the middle). Our cameras look down -z, so the depth is camera z minus group z.</summary>
    public static Vector2 PerspectiveTarget(Vector2 target, float groupZ, float cameraZ, float fieldOfView, float screenWidth, float screenHeight)
    {
        float a = (cameraZ - groupZ) * MathF.Tan(fieldOfView * MathF.PI / 360f);
        float x = a * (screenWidth / screenHeight) * ((target.X - 540f) / 540f);
        float d = screenHeight * 540f / screenWidth;
        float y = a * ((target.Y - d) / d);
        return new Vector2(x, y);
    }

    /// <summary>Where the coins should fly, in world space, for <paramref name="target"/> (screen pixels, y up).</summary>
    public Vector3 ToEffectSpace(Vector3 target)
    {
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        switch (space)
        {
            case CollectSpace.Perspective when canvas != null && group != null:
            {
                var cam = canvas.Transform.Position;
                var off = PerspectiveTarget(new Vector2(target.X, target.Y) * (1080f / w), group.Position.Z, cam.Z, canvas.FieldOfView, w, h);
                return new Vector3(cam.X + off.X, cam.Y + off.Y, group.Position.Z);
            }
            case CollectSpace.Orthographic when canvas != null && moveToOtherCanvas:
                return canvas.ScreenToWorldPoint(new Vector3(target.X / w * canvas.PixelSize.X, target.Y / h * canvas.PixelSize.Y, target.Z));
            default:
                return target;
        }
    }

    /// <summary>Runs the effect; <paramref name="onComplete"/> is called once the last coin landed and the text
    /// shows <paramref name="initial"/> + <paramref name="amount"/>.</summary>
    public Coroutine? Play(Vector3 target, int initial, int amount, Engine.UI.Text? text, float timeScale, Action? onComplete)
    {
        if (group == null || group.ChildCount == 0) { text?.SetNumber(initial + amount); onComplete?.Invoke(); return null; }
        return StartCoroutine(Run(ToEffectSpace(target), initial, amount, text, Math.Max(0.01f, timeScale), onComplete));
    }

    private IEnumerator Run(Vector3 target, int initial, int amount, Engine.UI.Text? text, float t, Action? onComplete)
    {
        Playing = true;
        var rng = Runtime.Current.Random;
        var g = group!;
        g.GameObject.SetActive(true);
        var template = g.GetChild(0);
        items.Clear();
        items.Add(template);
        template.GameObject.SetActive(true);
        int n = Math.Max(1, objectCount);
        for (int i = 1; i < n; i++)
        {
            var copy = GameObject.Instantiate(template.GameObject, g).Transform;
            copy.LocalRotation = MathX.Euler(0, 0, rng.Range(0f, 360f));
            var spot = rng.InsideUnitCircle() * radius;
            copy.TweenLocalPosition(new Vector3(spot.X, spot.Y, copy.LocalPosition.Z), rng.Range(0.3f, 0.7f) / t).SetEase(Ease.OutCubic);
            copy.TweenLocalRotation(MathX.Euler(0, 0, rng.Range(0f, 360f)), 10f).SetEase(Ease.Linear);
            items.Add(copy);
        }
        SoundManager.Instance?.PlaySFX("whoosh");
        yield return new WaitForSeconds(0.7f / t);

        int total = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            int coins = CoinsOf(amount, items.Count, i);
            int index = i;
            item.TweenPosition(target, 0.9f / t).SetEase(Ease.InCubic).SetDelay(0.05f * i).OnComplete(() =>
            {
                if (item.IsAlive()) item.GameObject.SetActive(false);
                total += coins;
                text?.SetNumber(initial + total);
                SoundManager.Instance?.PlaySFX("coin", 1f + 0.03f * index);
            });
        }
        yield return new WaitForSeconds(1f / t + 0.05f * items.Count);
        // The copies go; the template stays hidden for the next play.
        for (int i = 1; i < items.Count; i++) if (items[i].IsAlive()) GameObject.Destroy(items[i].GameObject);
        items.Clear();
        text?.SetNumber(initial + amount);
        Playing = false;
        onComplete?.Invoke();
    }
}
