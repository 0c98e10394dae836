using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The progress of a free-style request: a row of dots, one per mini level (pending, done, and a mark on the
/// current one), and a bar that a tool fills as its work covers the cake. The play screen's objects are handed
/// in; a missing one is skipped.
/// </summary>
public sealed class FreeStyleProgress
{
    private static readonly Color Grey = new(0.7f, 0.7f, 0.7f, 0.9f);

    /// <summary>The box holding the dots; each dot's children are its pending look, done look and current mark.</summary>
    public CanvasGroup? Box { get; set; }
    public Transform? Dots { get; set; }
    /// <summary>The bar; its first child is the fill image, whose first child turns white near the end.</summary>
    public GameObject? Bar { get; set; }

    public int DotCount { get; private set; }
    public int DotsDone { get; private set; }

    /// <summary>Fades the dots in, one per mini level of <paramref name="level"/>, the first marked current.</summary>
    public void ShowDots(Level? level)
    {
        if (Box != null)
        {
            Box.GameObject.SetActive(true);
            Box.Alpha = 0f;
            Box.TweenAlpha(1f, 0.3f).SetDelay(0.4f);
        }
        DotCount = 0;
        DotsDone = 0;
        if (level != null)
            foreach (var layer in level.layers)
                foreach (var s in layer.surfaces)
                    DotCount += s.TrueCountStep();
        if (Dots != null)
            for (int i = 0; i < Dots.ChildCount; i++)
                Dots.GetChild(i).GameObject.SetActive(i < DotCount);
        NextDot();
    }

    public void HideDots() => Box?.GameObject.SetActive(false);

    /// <summary>Marks the dots up to the current one done and moves the current mark on.</summary>
    public void NextDot()
    {
        if (Dots != null)
            for (int i = 0; i < DotCount && i < Dots.ChildCount; i++)
            {
                var dot = Dots.GetChild(i);
                if (dot.ChildCount > 0) dot.GetChild(0).GameObject.SetActive(DotsDone < i);
                if (dot.ChildCount > 1) dot.GetChild(1).GameObject.SetActive(DotsDone >= i);
                if (dot.ChildCount > 2) dot.GetChild(2).GameObject.SetActive(i == DotsDone);
            }
        DotsDone++;
    }

    private Image? Fill => Bar != null && Bar.Transform.ChildCount > 0 ? Bar.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;

    private Graphic? Inner => Fill is { } f && f.Transform.ChildCount > 0 ? f.Transform.GetChild(0).GameObject.GetComponent<Graphic>() : null;

    public void ShowBar(bool shown)
    {
        Bar?.SetActive(shown);
        if (Fill is { } f) f.FillAmount = 0f;
        if (Inner is { } g) g.Color = Grey;
    }

    /// <summary>The bar at <paramref name="percent"/> (0-1); from 0.9 its inner part turns white.</summary>
    public void SetFill(float percent)
    {
        float v = Math.Clamp(percent, 0f, 1f);
        if (Fill is { } f) f.FillAmount = v;
        if (v >= 0.9f && Inner is { } g) g.TweenColor(Color.White, 0.5f);
    }
}
