using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The reward animation of the result screen, the quest panel and the tip jar: pieces burst out of a
/// reward icon, hover, then fly one after another into the coin bar. It only shows coins; callers book
/// the balance themselves (before, so quitting mid-animation loses nothing).
/// </summary>
public static class CoinBurst
{
    public const int PieceCount = 20;
    /// <summary>Radius (canvas units) of the burst the pieces jump into before they fly.</summary>
    public const float BurstRadius = 300f;

    /// <summary>Creates <paramref name="count"/> pieces in <paramref name="container"/> and sends them into random
    /// spots of the burst (the first phase); returns them for <see cref="FlyToCoinBar"/>.</summary>
    public static List<Transform> Burst(Transform container, int count, float timeScale, Func<Transform, GameObject>? makePiece = null)
    {
        var rng = Runtime.Current.Random;
        var pieces = new List<Transform>(count);
        for (int i = 0; i < count; i++)
        {
            var tr = (makePiece ?? MakePiece)(container).Transform;
            tr.LocalPosition = Vector3.Zero;
            tr.LocalRotation = MathX.Euler(0, 0, rng.Range(0f, 360f));
            var spot = rng.InsideUnitCircle() * BurstRadius;
            tr.TweenLocalPosition(new Vector3(spot.X, spot.Y, 0), rng.Range(0.3f, 0.7f) / timeScale).SetEase(Ease.OutCubic);
            tr.TweenLocalRotation(MathX.Euler(0, 0, rng.Range(0f, 360f)), 10f).SetEase(Ease.Linear);
            pieces.Add(tr);
        }
        SoundManager.Instance?.PlaySFX("whoosh");
        return pieces;
    }

    /// <summary>Flies the pieces to the coin bar 0.05 s apart (in-cubic), destroying each on arrival;
    /// <paramref name="landed"/> gets the piece index. Waits until the last has landed.</summary>
    public static IEnumerator FlyToCoinBar(List<Transform> pieces, float timeScale, Action<int>? landed = null)
    {
        UIGlobal.ShowCoinInfo();
        var target = UIGlobal.CoinAnimationTarget;
        int k = pieces.Count;
        for (int i = 0; i < k; i++)
        {
            var tr = pieces[i];
            int index = i;
            tr.TweenPosition(target, 0.5f / timeScale).SetEase(Ease.InCubic).SetDelay(0.05f * i).OnComplete(() =>
            {
                if (tr.IsAlive()) GameObject.Destroy(tr.GameObject);
                SoundManager.Instance?.PlaySFX("coin", 1f + 0.03f * index);
                landed?.Invoke(index);
            });
        }
        yield return new WaitForSeconds(0.05f * k + 0.6f / timeScale);
    }

    /// <summary>The default piece: a shiny coin.</summary>
    public static GameObject MakePiece(Transform parent)
    {
        var img = UiBuilder.Image(parent, "Diamond", SpriteFactory.Coin(128), Color.White);
        img.RaycastTarget = false;
        img.RectTransform.SizeDelta = new Vector2(96, 96);
        return img.GameObject;
    }
}
