/*
 * Ties each key of a level file's root object to a check and to a setter on Level.
 * LevelFiles.Parse runs Table.Check on the parsed root, and Build later makes a GameObject with a
 * Level and runs Table.Apply over the same element. Apply relies on that check: a value that
 * cannot be converted throws there, while a missing required key is passed over and leaves its
 * field unset.
 */
using Engine;

namespace Pavo;

/// <summary>The level: the root object of a level file.</summary>
public static class LevelSchema
{
    /// <summary>
    /// Raising this makes any file that still writes the old number fail its check.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Keys are applied in this order. A key without orElse, such as diskColor or type, leaves the
    /// Level's own initial value when absent, while strokeRate gives 0.5 when absent and is a fault
    /// when written as 1.5.
    /// </summary>
    public static readonly NodeSchema<Level> Table = new NodeSchema<Level>("level", l => l.Transform)
        .Key("format", LevelValues.Exactly(FormatVersion), (_, _) => { })
        // Informative: the level's name is always its file name.
        .Key("name", LevelValues.Text, (_, _) => { })
        .Key("backgroundColor", LevelValues.Colour, (l, v) => l.backgroundColor = v)
        .Key("diskColor", LevelValues.Colour, (l, v) => l.diskColor = v)
        .Key("type", LevelValues.Choice<CakeType>(), (l, v) => l.type = v)
        .Key("style", LevelValues.Choice<LevelStyle>(), (l, v) => l.style = v)
        .Key("glitterStroke", LevelValues.Bool, (l, v) => l.glitterStroke = v, orElse: _ => false)
        .Key("glitterCake", LevelValues.Bool, (l, v) => l.glitterCake = v, orElse: _ => false)
        .Key("newPreview", LevelValues.Bool, (l, v) => l.newPreview = v, orElse: _ => true)
        .Key("specialStroke", LevelValues.Bool, (l, v) => l.specialStroke = v, orElse: _ => false)
        .Key("specialFill", LevelValues.Bool, (l, v) => l.specialFill = v, orElse: _ => false)
        .Key("strokeRate", LevelValues.Number(0, 1), (l, v) => l.strokeRate = v, orElse: _ => 0.5f)
        .Key("sprinkleRate", LevelValues.Number(0, 1), (l, v) => l.sprinkleRate = v, orElse: _ => 0.5f)
        .Key("previewCameraSize", LevelValues.Number(0.01, 100), (l, v) => l.previewCameraSize = v, orElse: _ => 2f)
        .Key("previewScale", LevelValues.Number(0.01, 10), (l, v) => l.previewScale = v, orElse: _ => 1f)
        .Key("previewCamera", PoseSchema.Value("PreviewCamera"), (l, t) => l.previewCameraTransform = t, required: true)
        .Key("finishCamera", PoseSchema.Value("FinishCamera"), (l, t) => l.finishCameraTransform = t, required: true)
        .Key("freeStyleTexture", LevelValues.Texture, (l, v) => l.FreeStyleTexture = v)
        .Key("layers", new NodeListValue<Cake>(LayerSchema.Table, LayerSchema.Create, 1, LevelLimits.MaxLayers),
            (l, v) => l.layers = v, required: true);

    /// <summary>Builds the level's object tree from a checked file.</summary>
    public static GameObject Build(System.Text.Json.JsonElement e, string name, Transform? parent)
    {
        var root = new GameObject(name, parent);
        // The component is added first because the table takes its Transform as the parent for
        // whatever the values build.
        Table.Apply(root.AddComponent<Level>(), e);
        return root;
    }
}
