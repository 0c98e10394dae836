using System.Collections.Concurrent;

namespace Pavo;

/// <summary>The tool a step belongs to.</summary>
public enum StepKind
{
    Other = 0,
    StrokeManual,
    SprinkleManual,
    FillManual,
    StencilManual,
    MirrorGlazeManual,
    StrokeAuto,
    SprinkleAuto,
    BigDecorManual,
    MiniDecorManual,
    PhotoManual,
    SelectSurfaceCakeManual,
}

/// <summary>
/// Finds a step's tool from its class and base classes by name, so the surfaces and the match work with
/// whichever tool classes are built in (and with test doubles named after a tool). Cached per type.
/// </summary>
public static class StepKinds
{
    private static readonly ConcurrentDictionary<Type, StepKind> Cache = new();

    // Checked in this order so a class that derives from two tools counts as the first (the match rule).
    private static readonly StepKind[] ScoredOrder =
        { StepKind.StrokeManual, StepKind.SprinkleManual, StepKind.FillManual, StepKind.StencilManual, StepKind.MirrorGlazeManual };

    public const int ScoredKindCount = 5;
    private static readonly string[] KindNames = Enum.GetNames<StepKind>();

    public static StepKind Of(DecorationStep? step) => step == null ? StepKind.Other : Of(step.GetType());

    public static StepKind Of(Type type) => Cache.GetOrAdd(type, Resolve);

    /// <summary>Index 0-4 of a scored kind (manual piping, manual sprinkles, fill, stencil, mirror glaze), else -1.</summary>
    public static int ScoredIndex(DecorationStep step) => Array.IndexOf(ScoredOrder, Of(step));

    /// <summary>Is the step of this tool (its class or a base class is named after it)?</summary>
    public static bool Is(DecorationStep? step, StepKind kind) => step != null && IsType(step.GetType(), kind);

    private static bool IsType(Type type, StepKind kind)
    {
        var name = KindNames[(int)kind];
        for (var t = type; t != null && t != typeof(DecorationStep); t = t.BaseType)
            if (t.Name == name) return true;
        return false;
    }

    private static StepKind Resolve(Type type)
    {
        foreach (var k in ScoredOrder)
            if (IsType(type, k)) return k;
        foreach (StepKind k in Enum.GetValues<StepKind>())
            if (k != StepKind.Other && IsType(type, k)) return k;
        return StepKind.Other;
    }
}
