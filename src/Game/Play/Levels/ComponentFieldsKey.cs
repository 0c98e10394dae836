/*
 * Reads the field values a level file gives for one component, in two passes over the same JSON.
 * Check converts each value only to collect faults, then compares index fields with the lists they
 * pick from. Apply converts again and writes the results into the component by reflection. It
 * relies on Check having found no fault and on node.Main being set already, which the type key's
 * Apply does.
 */
using System.Text.Json;

namespace Pavo;

/// <summary>
/// The <c>fields</c> key of an object: values for the authored fields (<see cref="AuthoredAttribute"/>) of the
/// component its <c>type</c> names, by field name. <c>svg</c> gives SVG path data to a component that takes a
/// path (<see cref="ISvgPathTarget"/>).
/// </summary>
public sealed class ComponentFieldsKey : ILevelKey<ObjectNode>
{
    public string Name => "fields";
    public bool Required => false;

    public void Check(JsonElement owner, JsonElement value, LevelFaults faults, string path)
    {
        if (!owner.TryGetProperty(ComponentTypeKey.KeyName, out _)) { faults.Add(path, "needs a 'type' naming the component they belong to"); return; }
        var type = ComponentTypeKey.Of(owner);
        if (type == null) return; // the type's own fault says why
        if (value.ValueKind != JsonValueKind.Object) { faults.Add(path, "must be an object of field values"); return; }
        var fields = AuthoredFields.Of(type);
        // Holds only values that converted: a list that failed is absent, so indexes into it are
        // not compared with a count.
        var given = new Dictionary<string, (AuthoredField Field, object? Value)>(StringComparer.Ordinal);
        foreach (var p in value.EnumerateObject())
        {
            var fp = LevelFaults.Key(path, p.Name);
            if (p.Name == SvgPathValue.Key)
            {
                if (!typeof(ISvgPathTarget).IsAssignableFrom(type)) faults.Add(fp, $"'{type.Name}' takes no SVG path");
                else if (!SvgPathValue.TryRead(p.Value, out _, out var why)) faults.Add(fp, why);
                continue;
            }
            if (!fields.TryGetValue(p.Name, out var field)) { faults.Add(fp, $"'{type.Name}' has no authored field of this name"); continue; }
            if (!FieldValues.TryConvert(p.Value, field.Field.FieldType, out var converted, out var problem, field.Rules)) faults.Add(fp, problem);
            else given[p.Name] = (field, converted);
        }
        IndexChecks.Check(given, faults, path);
    }

    public void Apply(ObjectNode node, JsonElement owner, JsonElement? value)
    {
        if (value is not { } v || node.Main is not { } c) return;
        var fields = AuthoredFields.Of(c.GetType());
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name == SvgPathValue.Key)
            {
                // Check reports a component that takes no path and data that does not parse, so
                // neither is tested again here.
                SvgPathValue.TryRead(p.Value, out var svg, out _);
                ((ISvgPathTarget)c).SetSvgPath(svg.Points, svg.Commands);
                continue;
            }
            // The indexer throws on an unknown name, which Check reports as a fault.
            var field = fields[p.Name];
            // Converting anew gives each call its own arrays, lists and records, so components do
            // not share them.
            if (FieldValues.TryConvert(p.Value, field.Field.FieldType, out var fv, out _, field.Rules)) field.Field.SetValue(c, fv);
        }
    }
}
