namespace Pavo;

/// <summary>The option bar's panels, one per tool in <see cref="Gameplay.PlayType"/> order. A new tool adds its
/// panel class and its line here.</summary>
public static class OptionPanels
{
    private static readonly OptionPanel[] All = Ordered(
        new StrokeAutoPanel(),
        new SprinkleAutoPanel(),
        new FillManualPanel(),
        new SprinkleManualPanel(),
        new StrokeManualPanel(),
        new BigDecorManualPanel(),
        new StencilPanel(),
        new MiniDecorManualPanel(),
        new PhotoManualPanel(),
        new MirrorGlazePanel(),
        new SurfaceSelectPanel());

    public static int Count => All.Length;

    public static OptionPanel For(Gameplay.PlayType type) => All[(int)type];

    // Each panel sits at its tool's index (the bar's children are in that order); a gap or a clash is a fault.
    private static OptionPanel[] Ordered(params OptionPanel[] panels)
    {
        var ordered = new OptionPanel[Gameplay.ToolCount];
        foreach (var p in panels)
        {
            if (ordered[(int)p.Type] != null) throw new InvalidOperationException($"two option panels for {p.Type}");
            ordered[(int)p.Type] = p;
        }
        for (int i = 0; i < ordered.Length; i++)
            if (ordered[i] == null) throw new InvalidOperationException($"no option panel for {(Gameplay.PlayType)i}");
        return ordered;
    }
}
