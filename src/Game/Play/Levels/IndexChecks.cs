using System.Collections;

namespace Pavo;

/// <summary>
/// Fields marked <see cref="AuthoredAttribute.IndexOf"/> must pick items that exist: a correct option past the
/// last option, or a section asking for a colour the step does not offer, could never be chosen. Checked when
/// the file gives both the index and the list.
/// </summary>
public static class IndexChecks
{
    public static void Check(IReadOnlyDictionary<string, (AuthoredField Field, object? Value)> given, LevelFaults faults, string path)
    {
        foreach (var (name, (field, value)) in given)
        {
            var fp = LevelFaults.Key(path, name);
            if (field.Rules.IndexOf is { } list && Count(given, list) is int n)
            {
                var bad = FirstBad(value, n);
                if (bad != null) faults.Add(fp, Problem(bad.Value, n, list));
            }
            if (value is not IEnumerable items || value is string) continue;
            // Records in a list whose own fields pick items of this component's lists.
            int i = 0;
            foreach (var item in items)
            {
                if (item != null && !item.GetType().IsPrimitive)
                    foreach (var rf in AuthoredFields.Of(item.GetType()).Values)
                        if (rf.Rules.IndexOf is { } l && Count(given, l) is int m && FirstBad(rf.Field.GetValue(item), m) is int b)
                            faults.Add(fp, $"item {i}: {rf.Name}: {Problem(b, m, l)}");
                i++;
            }
        }
    }

    private static int? Count(IReadOnlyDictionary<string, (AuthoredField Field, object? Value)> given, string list) =>
        given.TryGetValue(list, out var l) && l.Value is ICollection c ? c.Count : null;

    private static int? FirstBad(object? value, int count)
    {
        switch (value)
        {
            case int i: return i >= count ? i : null;
            case IEnumerable<int> many:
                foreach (int i in many) if (i >= count) return i;
                return null;
            default: return null;
        }
    }

    private static string Problem(int index, int count, string list) =>
        $"picks {list} item {index}, but there {(count == 1 ? "is 1" : $"are {count}")}";
}
