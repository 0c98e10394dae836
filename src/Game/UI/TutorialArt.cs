using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

/// <summary>Pictures the tutorial overlays share: the pointing hand and the focus hole.</summary>
public static class TutorialArt
{
    private static Sprite? s_hand, s_hole;

    /// <summary>A white cartoon hand pointing up with its index finger (tip at the top centre).</summary>
    public static Sprite Hand
    {
        get
        {
            if (s_hand != null) return s_hand;
            const int w = 160, h = 200;
            var body = SpriteFactory.Render(w, h, p =>
            {
                float finger = SpriteFactory.RoundedBox(p, new Vector2(64, 150), new Vector2(18, 44), 18);
                float palm = SpriteFactory.RoundedBox(p, new Vector2(84, 66), new Vector2(52, 52), 30);
                float knuckles = SpriteFactory.RoundedBox(p, new Vector2(104, 108), new Vector2(34, 18), 17);
                float thumb = SpriteFactory.RoundedBox(p, new Vector2(34, 88), new Vector2(16, 30), 16);
                return SpriteFactory.Union(SpriteFactory.Union(finger, palm), SpriteFactory.Union(knuckles, thumb));
            });
            // A soft outline, so the white hand reads on white buttons.
            var img = SpriteFactory.Render(w, h, p =>
            {
                float finger = SpriteFactory.RoundedBox(p, new Vector2(64, 150), new Vector2(24, 50), 24);
                float palm = SpriteFactory.RoundedBox(p, new Vector2(84, 66), new Vector2(58, 58), 36);
                float knuckles = SpriteFactory.RoundedBox(p, new Vector2(104, 108), new Vector2(40, 24), 23);
                float thumb = SpriteFactory.RoundedBox(p, new Vector2(34, 88), new Vector2(22, 36), 22);
                return SpriteFactory.Union(SpriteFactory.Union(finger, palm), SpriteFactory.Union(knuckles, thumb));
            }, Color.FromHex("7A5A78"));
            Blend(img, body);
            s_hand = new Sprite(new Texture2D(img, FilterMode.Bilinear) { Name = "tutorial hand" }, null, default, 1f, "tutorial hand");
            return s_hand;
        }
    }

    /// <summary>A dark square with a round clear hole: the middle of the focus mask.</summary>
    public static Sprite Hole
    {
        get
        {
            if (s_hole != null) return s_hole;
            const int n = 256;
            var img = SpriteFactory.Render(n, n, p => -SpriteFactory.Circle(p, new Vector2(n / 2f), n / 2f - 2));
            s_hole = new Sprite(new Texture2D(img, FilterMode.Bilinear) { Name = "focus hole" }, null, default, 1f, "focus hole");
            return s_hole;
        }
    }

    // Lays a white shape over its outline.
    private static void Blend(Engine.Rendering.Image under, Engine.Rendering.Image over)
    {
        var a = under.Pixels;
        var b = over.Pixels;
        for (int i = 0; i < a.Length; i += 4)
        {
            float t = b[i + 3] / 255f;
            for (int k = 0; k < 3; k++) a[i + k] = (byte)(a[i + k] + (b[i + k] - a[i + k]) * t);
            a[i + 3] = Math.Max(a[i + 3], b[i + 3]);
        }
    }
}
