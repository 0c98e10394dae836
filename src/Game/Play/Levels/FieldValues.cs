/*
 * Converts a JSON value to the type of the field that will hold it, or says in a short phrase why
 * it cannot. TryConvert is the entry: TryConvertValue picks a branch by the target type, and the
 * field's limits are tested on the result. Lists and records recurse, each level putting the item
 * number or field name before the inner reason, so text in field x of a list's third record, where
 * an int is wanted, reads "item 2: x: must be a whole number". The caller adds the path of the
 * outer field.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Pavo;

/// <summary>Turns JSON values into authored field values, with a reason when it cannot.</summary>
public static class FieldValues
{
    /// <summary>Converts <paramref name="v"/> to <paramref name="type"/>; <paramref name="rules"/> (the field's
    /// <see cref="AuthoredAttribute"/>) limits the number range and the item count.</summary>
    public static bool TryConvert(JsonElement v, Type type, out object? value, out string why, AuthoredAttribute? rules = null)
    {
        // The item limit goes down with the call so that an oversized array is refused before its
        // items are converted; the other limits need the finished value.
        if (!TryConvertValue(v, type, rules?.MaxCount ?? LevelLimits.MaxItems, out value, out why)) return false;
        var problem = rules?.Problem(value);
        if (problem == null) return true;
        why = problem;
        // A value outside its limits is dropped, so a false result comes with null and a reason.
        value = null;
        return false;
    }

    /// <summary>
    /// Converts by type alone, knowing no limit but the item count. The order of the branches
    /// matters at the end: lists are recognised before records, and a type that matches nothing is
    /// refused.
    /// </summary>
    private static bool TryConvertValue(JsonElement v, Type type, int maxCount, out object? value, out string why)
    {
        value = null;
        why = "";
        try
        {
            if (type == typeof(bool))
            {
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = v.GetBoolean(); return true; }
                why = "must be true or false"; return false;
            }
            if (type == typeof(int))
            {
                // TryGetInt32 returns false for 2.5 and for 3000000000, which is past the int
                // range, so both get the same reason.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { value = i; return true; }
                why = "must be a whole number"; return false;
            }
            if (type == typeof(float) || type == typeof(double))
            {
                // A double field must also fit a float, so 1e39 is refused for both types, but the
                // double is read again from the JSON to keep the digits a float would lose.
                if (TryFloat(v, out float f)) { value = type == typeof(float) ? (object)f : v.GetDouble(); return true; }
                why = NumberProblem; return false;
            }
            if (type == typeof(string))
            {
                if (v.ValueKind == JsonValueKind.String) { value = v.GetString(); return true; }
                why = "must be text"; return false;
            }
            if (type.IsEnum)
            {
                // Names are case-sensitive: for CakeType, "Vip" passes and "vip" does not.
                // TryParse also accepts digits, so "7" would parse to an undefined value;
                // IsDefined refuses it.
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), false, out var ev) && Enum.IsDefined(type, ev!)) { value = ev; return true; }
                why = $"must be one of {string.Join(", ", Enum.GetNames(type))}"; return false;
            }
            if (type == typeof(Color))
            {
                if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c)) { value = c; return true; }
                // The array form needs all four numbers; [1, 0, 0] without alpha is refused.
                if (Floats(v, 4, out var f)) { value = new Color(f[0], f[1], f[2], f[3]); return true; }
                why = "must be a colour: \"RRGGBB\", \"RRGGBBAA\" or [r, g, b, a] from 0 to 1"; return false;
            }
            if (type == typeof(Vector2))
            {
                if (Floats(v, 2, out var f)) { value = new Vector2(f[0], f[1]); return true; }
                why = "must be [x, y] of finite numbers"; return false;
            }
            if (type == typeof(Vector3))
            {
                if (Floats(v, 3, out var f)) { value = new Vector3(f[0], f[1], f[2]); return true; }
                why = "must be [x, y, z] of finite numbers"; return false;
            }
            // The item type of T[] or List<T>; it is null for any other type, which may still be a
            // record.
            var elem = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
            if (elem != null) return TryList(v, type, elem, maxCount, out value, out why);
            if (IsRecord(type)) return TryRecord(v, type, out value, out why);
            why = $"fields of type {type.Name} cannot be written in a level file";
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // Reached when text holds a broken escape that GetString cannot decode, or when
            // AuthoredFields meets a marked read-only field; the message becomes the reason
            // instead of ending the load.
            why = e.Message;
            return false;
        }
    }

    public const string NumberProblem = "must be a finite number that fits a 32-bit float";

    /// <summary>A JSON number that stays finite as a 32-bit float (1e39 does not).</summary>
    public static bool TryFloat(JsonElement v, out float f)
    {
        f = 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) return false;
        f = (float)d;
        // Casting a double that is too large gives infinity rather than an exception, so the range
        // is tested after the cast.
        return float.IsFinite(f);
    }

    private static bool TryList(JsonElement v, Type type, Type elem, int maxCount, out object? value, out string why)
    {
        value = null;
        why = "";
        if (v.ValueKind != JsonValueKind.Array) { why = "must be an array"; return false; }
        int n = v.GetArrayLength();
        if (n > maxCount) { why = $"has {n} items; at most {maxCount} are allowed"; return false; }
        // A typed list is built even for arrays, since its element type is known only at run time;
        // n is its starting capacity.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem), n)!;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The field's own limits cover the outer list only; a list inside it gets the general
            // maximum.
            if (!TryConvertValue(item, elem, LevelLimits.MaxItems, out var iv, out var w)) { why = $"item {i}: {w}"; return false; }
            list.Add(iv);
            i++;
        }
        if (type.IsArray)
        {
            // Reflection can set an array field only from an array of a fitting element type, so
            // the items are copied into one.
            var arr = Array.CreateInstance(elem, list.Count);
            list.CopyTo(arr, 0);
            value = arr;
        }
        else value = list;
        return true;
    }

    // Plain level-data records (stroke sections, colour options): an object of their authored fields.
    private static bool TryRecord(JsonElement v, Type type, out object? value, out string why)
    {
        value = null;
        why = "";
        if (v.ValueKind != JsonValueKind.Object) { why = $"must be an object of {type.Name} fields"; return false; }
        var fields = AuthoredFields.Of(type);
        // Fields the file leaves out keep the values the constructor gave them.
        var record = Activator.CreateInstance(type)!;
        foreach (var p in v.EnumerateObject())
        {
            if (!fields.TryGetValue(p.Name, out var f)) { why = $"'{type.Name}' has no field '{p.Name}'"; return false; }
            // Goes through TryConvert, not TryConvertValue, so that each record field's own limits
            // apply.
            if (!TryConvert(p.Value, f.Field.FieldType, out var fv, out var w, f.Rules)) { why = $"{p.Name}: {w}"; return false; }
            f.Field.SetValue(record, fv);
        }
        value = record;
        return true;
    }

    // Classes of the game's level data with a parameterless constructor; engine objects are not records.
    private static bool IsRecord(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && t.GetConstructor(Type.EmptyTypes) != null &&
        !typeof(Component).IsAssignableFrom(t) && t.Assembly == typeof(FieldValues).Assembly;

    /// <summary>
    /// Reads exactly n finite numbers. The length is compared before the loop, which keeps the
    /// index within f; after a false result f may be only partly filled.
    /// </summary>
    private static bool Floats(JsonElement v, int n, out float[] f)
    {
        f = new float[n];
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) return false;
        int i = 0;
        foreach (var x in v.EnumerateArray())
            if (!TryFloat(x, out f[i++])) return false;
        return true;
    }
}
