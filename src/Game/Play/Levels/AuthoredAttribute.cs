using System.Collections;

namespace Pavo;

/// <summary>
/// Marks a field that level files may set by its name (a step's, a component's or a level-data record's).
/// Only marked fields can be written, so renaming one is a change of the file format: the level schema test
/// compares the marked fields with the list in content/Levels/README.md. The optional limits refuse values
/// that load but would break the play (a count of 1e8, an empty option list).
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class AuthoredAttribute : Attribute
{
    /// <summary>Smallest number allowed (numbers only).</summary>
    public double Min { get; set; } = double.NegativeInfinity;
    /// <summary>Largest number allowed (numbers only).</summary>
    public double Max { get; set; } = double.PositiveInfinity;
    /// <summary>Fewest items allowed (arrays and lists only).</summary>
    public int MinCount { get; set; }
    /// <summary>Most items allowed (arrays and lists only).</summary>
    public int MaxCount { get; set; } = LevelLimits.MaxItems;
    /// <summary>The value (a whole number, or whole numbers) picks items of this list field of the same component,
    /// given as <c>nameof(options)</c>; negative values pick none. On a record's field, the list is the
    /// component's that holds the record.</summary>
    public string? IndexOf { get; set; }

    /// <summary>What is wrong with a converted value under these limits, or null when it is within them.</summary>
    public string? Problem(object? value)
    {
        switch (value)
        {
            case int i: return OutOfRange(i);
            case float f: return OutOfRange(f);
            case double d: return OutOfRange(d);
            case ICollection c when c.Count < MinCount:
                return MinCount == 1 ? "must not be empty" : $"needs at least {MinCount} items";
            case ICollection c when c.Count > MaxCount:
                return $"has {c.Count} items; at most {MaxCount} are allowed";
            default: return null;
        }
    }

    private string? OutOfRange(double v)
    {
        if (v >= Min && v <= Max) return null;
        if (double.IsNegativeInfinity(Min)) return $"must be at most {LevelFaults.Number(Max)}";
        if (double.IsPositiveInfinity(Max)) return $"must be at least {LevelFaults.Number(Min)}";
        return $"must be between {LevelFaults.Number(Min)} and {LevelFaults.Number(Max)}";
    }
}
