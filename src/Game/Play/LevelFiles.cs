/*
 * Turns level JSON into templates in two passes over the same structure. The loader set up by
 * RegisterOn calls Read and Parse, where Validator walks the JSON and collects faults by field
 * path; only a file without faults gets a template, whose closure keeps the parsed JSON and calls
 * Build for each copy. The builders assume what Validator has accepted, so a new key needs a
 * check, an entry in the matching key list and a line in the builder. Both passes find classes
 * through ComponentTypes and convert values through FieldValues, which keeps them in agreement on
 * what is valid.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine;
using Engine.Rendering;
using Kestrova;

namespace Pavo;

/// <summary>
/// Level files: content/Levels/NAME.json describes a level template completely (see content/Levels/README.md).
/// A file is read and checked once; a file with faults logs one error per fault naming the file and the field
/// and gives no level (callers skip it). A good file becomes the template "Levels/NAME", which builds a fresh
/// object tree every time it is copied.
/// </summary>
public static class LevelFiles
{
    /// <summary>
    /// Used both as the path prefix the loader accepts and as the folder that All lists, so the two
    /// stay in step.
    /// </summary>
    public const string Folder = "Levels";
    /// <summary>
    /// The single version accepted when a file carries a "format" key; a file without the key is
    /// read as this version.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Registers the loader for level files with the runtime's resources (once per runtime).</summary>
    public static void Register(Runtime runtime) => RegisterOn(runtime.Resources);

    /// <summary>
    /// The loader is registered for the .json extension as a whole, so it has to tell level files
    /// from other JSON by path. Returning null means that this loader has no template for the path.
    /// </summary>
    public static void RegisterOn(ResourceStore store)
    {
        store.RegisterLoader<Template>(new[] { ".json" }, (full, resPath) =>
        {
            // The slash is part of the test, so "Levels/Level1" matches while "LevelsOld/Level1"
            // does not. The comparison is ordinal and therefore case-sensitive.
            if (!resPath.StartsWith(Folder + "/", StringComparison.Ordinal)) return null;
            // Read returns null exactly when it has listed at least one error, so the errors are
            // logged first and the null test then needs no message of its own.
            var doc = Read(full, out var errors);
            foreach (var e in errors) Log.Error(e);
            if (doc == null) return null;
            var name = Path.GetFileNameWithoutExtension(full);
            var level = doc.Value;
            // The closure holds the checked JSON, not a built tree. Each copy runs Build again
            // from that element, without reading or checking the file a second time.
            return new Template(name, parent => Build(level, name, parent));
        });
    }

    /// <summary>Reads and checks one file; null with the faults listed when it cannot be played.</summary>
    public static JsonElement? Read(string fullPath, out List<string> errors)
    {
        // Only the file name goes into the messages, not the full path.
        var file = Path.GetFileName(fullPath);
        errors = new List<string>();
        string text;
        // A missing file arrives here as an IOException and becomes a listed fault. Other kinds of
        // exception are not caught and reach the caller.
        try { text = File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"Level file '{file}': cannot be read ({e.Message}).");
            return null;
        }
        return Parse(text, file, errors);
    }

    /// <summary>
    /// Checks text that is already in memory; Read adds the file access. The caller supplies the
    /// error list and must pass it empty, because the result depends on its total count: an entry
    /// left from an earlier call would make a good file return null.
    /// </summary>
    public static JsonElement? Parse(string text, string file, List<string> errors)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are allowed because level files are written by hand;
            // strict JSON would refuse both.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            errors.Add($"Level file '{file}': not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
            return null;
        }
        // The clone does not depend on the JsonDocument's memory, so the template can hold the
        // element for as long as it needs to build copies.
        var root = doc.RootElement.Clone();
        var v = new Validator(file, errors);
        v.Level(root);
        // Validation runs to its end before this test, so an author sees the faults of all layers
        // at once. One fault is enough to refuse the whole file, which is what lets the builders
        // go without checks.
        return errors.Count == 0 ? root : null;
    }

    // ---- checking -----------------------------------------------------------------------------------

    private sealed class Validator
    {
        private readonly string _file;
        private readonly List<string> _errors;
        public Validator(string file, List<string> errors) { _file = file; _errors = errors; }

        /// <summary>
        /// Gives each fault the same form, for example: Level file 'Level1.json': field
        /// 'layers[0].mesh': is required (a shape with diameter and height).
        /// </summary>
        private void Fail(string path, string problem) => _errors.Add($"Level file '{_file}': field '{path}': {problem}");

        /// <summary>
        /// The key lists are closed: Keys reports a name that is not in them. A misspelt
        /// "strokRate" is therefore a fault instead of a silent fall back to the default rate. A
        /// key added to a builder must be added here too, or files that use it are refused.
        /// </summary>
        private static readonly string[] LevelKeys =
        {
            "format", "name", "backgroundColor", "diskColor", "type", "style", "glitterStroke", "glitterCake", "newPreview",
            "strokeRate", "sprinkleRate", "specialStroke", "specialFill", "previewCamera", "previewCameraSize",
            "finishCamera", "previewScale", "freeStyleTexture", "layers",
        };
        private static readonly string[] LayerKeys =
        {
            "name", "position", "rotation", "mesh", "mirrorGlazeMesh", "size", "diameter", "initialAngle", "sprinklePhysics",
            "cakeTexture", "cakeColor", "toppingTexture", "toppingColor", "normalCakeTexture", "normalCakeColor",
            "normalToppingTexture", "normalToppingColor", "cakeTextureScale", "cakeTextureOffset", "toppingTextureScale",
            "toppingTextureOffset", "velocityMap", "surfaces", "children",
        };
        private static readonly string[] SurfaceKeys = { "name", "round", "position", "rotation", "camera", "light", "steps", "children" };
        private static readonly string[] NodeKeys = { "type", "name", "position", "rotation", "scale", "active", "fields", "components", "children" };

        /// <summary>
        /// Checks the root and goes down through layers, surfaces and nodes. Apart from the two
        /// camera poses and the layers, root keys may be left out; Build has a default for the
        /// values it reads. The helpers test a key only when it is present.
        /// </summary>
        public void Level(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object) { Fail("(root)", "must be an object"); return; }
            Keys(e, "", LevelKeys);
            if (e.TryGetProperty("format", out var f) && (!f.TryGetInt32(out int fv) || fv != FormatVersion))
                Fail("format", $"must be {FormatVersion}");
            Str(e, "name", "");
            ColorField(e, "backgroundColor", ""); ColorField(e, "diskColor", "");
            EnumField<CakeType>(e, "type", ""); EnumField<LevelStyle>(e, "style", "");
            foreach (var b in new[] { "glitterStroke", "glitterCake", "newPreview", "specialStroke", "specialFill" }) Bool(e, b, "");
            Num(e, "strokeRate", "", 0, 1); Num(e, "sprinkleRate", "", 0, 1);
            Num(e, "previewCameraSize", "", 0.01, 100); Num(e, "previewScale", "", 0.01, 10);
            Pose(e, "previewCamera", "", required: true); Pose(e, "finishCamera", "", required: true);
            TextureName(e, "freeStyleTexture", "");
            // This check comes last because nothing below it can run without the array; by then
            // the faults of the other root keys are already listed.
            if (!e.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
            {
                Fail("layers", "must be a non-empty array of layers");
                return;
            }
            int i = 0;
            // The index becomes part of the path, so the faults of the second layer start with
            // "layers[1]".
            foreach (var l in layers.EnumerateArray()) Layer(l, $"layers[{i++}]");
        }

        private void Layer(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) { Fail(path, "must be an object"); return; }
            Keys(e, path, LayerKeys);
            Str(e, "name", path);
            Vec(e, "position", path, 3); Vec(e, "rotation", path, 3);
            if (!e.TryGetProperty("mesh", out var mesh)) Fail(P(path, "mesh"), "is required (a shape with diameter and height)");
            else MeshSpec(mesh, P(path, "mesh"));
            // Optional: without it BuildLayer uses the cake mesh for the mirror glaze as well.
            if (e.TryGetProperty("mirrorGlazeMesh", out var mm)) MeshSpec(mm, P(path, "mirrorGlazeMesh"));
            Num(e, "size", path, 0.01, 100); Num(e, "diameter", path, 0.01, 100); Num(e, "initialAngle", path, -360, 360);
            Bool(e, "sprinklePhysics", path);
            foreach (var t in new[] { "cakeTexture", "toppingTexture", "normalCakeTexture", "normalToppingTexture" }) TextureName(e, t, path);
            foreach (var c in new[] { "cakeColor", "toppingColor", "normalCakeColor", "normalToppingColor" }) ColorField(e, c, path);
            foreach (var v in new[] { "cakeTextureScale", "cakeTextureOffset", "toppingTextureScale", "toppingTextureOffset" }) Vec(e, v, path, 2);
            if (e.TryGetProperty("velocityMap", out var vm))
            {
                if (vm.ValueKind != JsonValueKind.String || !IsBase64(vm.GetString()!)) Fail(P(path, "velocityMap"), "must be Base64 text");
            }
            // The key must be there, but unlike "layers" the array may be empty; the layer is then
            // built with no surfaces.
            if (!e.TryGetProperty("surfaces", out var ss) || ss.ValueKind != JsonValueKind.Array) { Fail(P(path, "surfaces"), "must be an array of surfaces"); }
            else
            {
                int i = 0;
                foreach (var s in ss.EnumerateArray()) Surface(s, $"{path}.surfaces[{i++}]");
            }
            Children(e, path);
        }

        private void Surface(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) { Fail(path, "must be an object"); return; }
            Keys(e, path, SurfaceKeys);
            Str(e, "name", path); Bool(e, "round", path);
            Vec(e, "position", path, 3); Vec(e, "rotation", path, 3);
            Pose(e, "camera", path, required: true);
            if (e.TryGetProperty("light", out var light))
            {
                if (light.ValueKind != JsonValueKind.Object) Fail(P(path, "light"), "must be an object with a rotation");
                else Vec(light, "rotation", P(path, "light"), 3);
            }
            if (e.TryGetProperty("steps", out var steps))
            {
                if (steps.ValueKind != JsonValueKind.Array) Fail(P(path, "steps"), "must be an array of steps");
                else
                {
                    int i = 0;
                    // Nodes listed under "steps" must name a class derived from DecorationStep,
                    // while those under "children" may be plain objects. This flag is the only
                    // difference between the two checks.
                    foreach (var s in steps.EnumerateArray()) Node(s, $"{path}.steps[{i++}]", requireStep: true);
                }
            }
            Children(e, path);
        }

        private void Children(JsonElement e, string path)
        {
            if (!e.TryGetProperty("children", out var ch)) return;
            if (ch.ValueKind != JsonValueKind.Array) { Fail(P(path, "children"), "must be an array of objects"); return; }
            int i = 0;
            foreach (var c in ch.EnumerateArray()) Node(c, $"{path}.children[{i++}]", requireStep: false);
        }

        /// <summary>
        /// Checks one object of the tree and, through Children, everything below it. Node and
        /// Children call each other, so nesting has no limit set here, and the path grows with each
        /// level.
        /// </summary>
        private void Node(JsonElement e, string path, bool requireStep)
        {
            if (e.ValueKind != JsonValueKind.Object) { Fail(path, "must be an object"); return; }
            Keys(e, path, NodeKeys);
            Str(e, "name", path); Bool(e, "active", path);
            Vec(e, "position", path, 3); Vec(e, "rotation", path, 3); Vec(e, "scale", path, 3);
            // TryGetProperty runs first so that t is set either way. For a step without "type", t
            // is an undefined element, its kind is not String, and the chain below reports the
            // missing type. The chain stops at the first fault, as fields can only be checked
            // against a known class.
            if (e.TryGetProperty("type", out var t) || requireStep)
            {
                var typeName = t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                var type = typeName == null ? null : ComponentTypes.Find(typeName);
                if (typeName == null) Fail(P(path, "type"), "is required: the step's class name");
                else if (type == null) Fail(P(path, "type"), $"'{typeName}' is not a known component class");
                else if (requireStep && !typeof(DecorationStep).IsAssignableFrom(type)) Fail(P(path, "type"), $"'{typeName}' is not a tool step");
                else if (e.TryGetProperty("fields", out var fields)) Fields(type, fields, P(path, "fields"));
            }
            else if (e.TryGetProperty("fields", out _)) Fail(P(path, "fields"), "needs a 'type' naming the component they belong to");
            if (e.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) Fail(P(path, "components"), "must be an array");
                else
                {
                    int i = 0;
                    foreach (var c in comps.EnumerateArray())
                    {
                        var cp = $"{path}.components[{i++}]";
                        var tn = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var ct) && ct.ValueKind == JsonValueKind.String ? ct.GetString() : null;
                        var ty = tn == null ? null : ComponentTypes.Find(tn);
                        // Without a class there is nothing to check the fields against, so the
                        // loop goes on to the next component. The two messages tell a missing type
                        // from an unknown one.
                        if (ty == null) { Fail(P(cp, "type"), tn == null ? "is required" : $"'{tn}' is not a known component class"); continue; }
                        foreach (var pr in c.EnumerateObject())
                            if (pr.Name is not ("type" or "fields")) Fail(P(cp, pr.Name), "is not a component key (type, fields)");
                        if (c.TryGetProperty("fields", out var cf)) Fields(ty, cf, P(cp, "fields"));
                    }
                }
            }
            Children(e, path);
        }

        /// <summary>
        /// Checks values against the public fields of the class by reflection, converting each and
        /// keeping only the failure reason. ApplyFields later repeats the same lookups and
        /// conversions, so a change to the rules here must be made there too.
        /// </summary>
        private void Fields(Type type, JsonElement fields, string path)
        {
            if (fields.ValueKind != JsonValueKind.Object) { Fail(path, "must be an object of field values"); return; }
            foreach (var p in fields.EnumerateObject())
            {
                var fp = P(path, p.Name);
                // "svg" is no real field: its path text fills two fields, svgPoints and
                // svgCommands, so the class must have both. The text is parsed here just to find
                // errors and parsed again when the component is built.
                if (p.Name == "svg")
                {
                    if (type.GetField("svgPoints") == null || type.GetField("svgCommands") == null)
                    { Fail(fp, $"'{type.Name}' has no svgPoints/svgCommands to fill"); continue; }
                    if (p.Value.ValueKind != JsonValueKind.String) { Fail(fp, "must be SVG path data"); continue; }
                    var svg = SvgPathParser.Parse(p.Value.GetString());
                    if (!svg.Ok) Fail(fp, $"bad SVG path data: {svg.Error}");
                    continue;
                }
                var field = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
                // Read-only fields are refused along with unknown names, and so are properties and
                // private fields, since only public instance fields are looked up.
                if (field == null || field.IsInitOnly) { Fail(fp, $"'{type.Name}' has no authored field of this name"); continue; }
                if (!FieldValues.TryConvert(p.Value, field.FieldType, out _, out var why)) Fail(fp, why);
            }
        }

        private void MeshSpec(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) { Fail(path, "must be an object with shape, diameter and height"); return; }
            foreach (var p in e.EnumerateObject())
                if (p.Name is not ("shape" or "diameter" or "height" or "segments")) Fail(P(path, p.Name), "is not a mesh key (shape, diameter, height, segments)");
            // A missing or non-text shape becomes null and is reported by the same test as an
            // unknown name, which lists the allowed shapes.
            var shape = e.TryGetProperty("shape", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            if (!CakeMeshes.IsShape(shape)) Fail(P(path, "shape"), $"must be one of {string.Join(", ", CakeMeshes.Shapes)}");
            if (!e.TryGetProperty("diameter", out _)) Fail(P(path, "diameter"), "is required");
            if (!e.TryGetProperty("height", out _)) Fail(P(path, "height"), "is required");
            // Num passes over absent keys, so the required ones are tested separately above.
            // "segments" may be absent; MeshOf then uses 72.
            Num(e, "diameter", path, 0.1, 50); Num(e, "height", path, 0.05, 20); Num(e, "segments", path, 8, 256);
        }

        /// <summary>
        /// Only the pose object itself can be required. Its position and rotation may each be left
        /// out, and PoseNode then uses zero for the missing one.
        /// </summary>
        private void Pose(JsonElement e, string key, string path, bool required)
        {
            if (!e.TryGetProperty(key, out var p)) { if (required) Fail(P(path, key), "is required (position and rotation)"); return; }
            if (p.ValueKind != JsonValueKind.Object) { Fail(P(path, key), "must be an object with position and rotation"); return; }
            foreach (var pr in p.EnumerateObject())
                if (pr.Name is not ("position" or "rotation")) Fail(P(P(path, key), pr.Name), "is not a pose key (position, rotation)");
            Vec(p, "position", P(path, key), 3); Vec(p, "rotation", P(path, key), 3);
        }

        private void Keys(JsonElement e, string path, string[] allowed)
        {
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0) Fail(P(path, p.Name), "is not a known key here");
        }

        private void Str(JsonElement e, string key, string path)
        {
            if (e.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.String) Fail(P(path, key), "must be text");
        }

        private void Bool(JsonElement e, string key, string path)
        {
            if (e.TryGetProperty(key, out var v) && v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail(P(path, key), "must be true or false");
        }

        /// <summary>
        /// Both bounds are inclusive: with 0 and 1, a rate of 1 passes and 1.01 fails. They are
        /// printed with the invariant culture so that messages show "0.01" on a machine that writes
        /// decimals with a comma.
        /// </summary>
        private void Num(JsonElement e, string key, string path, double min, double max)
        {
            if (!e.TryGetProperty(key, out var v)) return;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)) { Fail(P(path, key), "must be a number"); return; }
            if (d < min || d > max) Fail(P(path, key), $"must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}");
        }

        private void Vec(JsonElement e, string key, string path, int n)
        {
            if (!e.TryGetProperty(key, out var v)) return;
            // An n of 2 selects Vector2 and any other number Vector3, so callers should pass only
            // 2 or 3.
            if (!FieldValues.TryConvert(v, n == 2 ? typeof(Vector2) : typeof(Vector3), out _, out var why)) Fail(P(path, key), why);
        }

        private void ColorField(JsonElement e, string key, string path)
        {
            if (e.TryGetProperty(key, out var v) && !FieldValues.TryConvert(v, typeof(Color), out _, out var why)) Fail(P(path, key), why);
        }

        private void TextureName(JsonElement e, string key, string path)
        {
            if (!e.TryGetProperty(key, out var v)) return;
            // Checking the name now means that CakeTextures.Get is given a known name at build
            // time, and the message can list the choices.
            if (v.ValueKind != JsonValueKind.String || !CakeTextures.IsName(v.GetString()))
                Fail(P(path, key), $"must name a cake texture ({string.Join(", ", CakeTextures.Names)})");
        }

        private void EnumField<T>(JsonElement e, string key, string path) where T : struct, Enum
        {
            if (e.TryGetProperty(key, out var v) && !FieldValues.TryConvert(v, typeof(T), out _, out var why)) Fail(P(path, key), why);
        }

        private static bool IsBase64(string s)
        {
            // Base64 yields at most three bytes for four characters, so a buffer as long as the
            // text is large enough: 8 characters give at most 6 bytes. A false result therefore
            // means bad text, not lack of room.
            var buf = new byte[s.Length];
            return Convert.TryFromBase64String(s, buf, out _);
        }
    }

    /// <summary>
    /// Joins a path and a key without a leading dot at the root: "" and "name" give "name", while
    /// "layers[0]" and "mesh" give "layers[0].mesh".
    /// </summary>
    private static string P(string path, string key) => path.Length == 0 ? key : path + "." + key;

    // ---- building -----------------------------------------------------------------------------------

    /// <summary>Builds the level's object tree (the file was checked when it was read).</summary>
    public static GameObject Build(JsonElement e, string name, Transform? parent)
    {
        // The tree is named after the argument, which the loader takes from the file name.
        var root = new GameObject(name, parent);
        var level = root.AddComponent<Level>();
        level.backgroundColor = ColorOr(e, "backgroundColor", level.backgroundColor);
        level.diskColor = ColorOr(e, "diskColor", level.diskColor);
        level.type = EnumOr(e, "type", level.type);
        level.style = EnumOr(e, "style", level.style);
        // The defaults from here down repeat the initial values in Level, whereas the colours,
        // type and style above read them from the new component. If a default changes in Level,
        // the literals here must change with it.
        level.glitterStroke = BoolOr(e, "glitterStroke", false);
        level.glitterCake = BoolOr(e, "glitterCake", false);
        level.newPreview = BoolOr(e, "newPreview", true);
        level.specialStroke = BoolOr(e, "specialStroke", false);
        level.specialFill = BoolOr(e, "specialFill", false);
        level.strokeRate = NumOr(e, "strokeRate", 0.5f);
        level.sprinkleRate = NumOr(e, "sprinkleRate", 0.5f);
        level.previewCameraSize = NumOr(e, "previewCameraSize", 2f);
        level.previewScale = NumOr(e, "previewScale", 1f);
        // GetProperty throws when a key is missing; the check has already made both camera poses
        // and the layers compulsory.
        level.previewCameraTransform = PoseNode(e.GetProperty("previewCamera"), "PreviewCamera", root.Transform);
        level.finishCameraTransform = PoseNode(e.GetProperty("finishCamera"), "FinishCamera", root.Transform);
        if (e.TryGetProperty("freeStyleTexture", out var fst)) level.FreeStyleTexture = CakeTextures.Get(fst.GetString()!);

        var layers = new List<Cake>();
        int li = 0;
        foreach (var l in e.GetProperty("layers").EnumerateArray())
            layers.Add(BuildLayer(l, root.Transform, li++));
        level.layers = layers.ToArray();
        return root;
    }

    private static Cake BuildLayer(JsonElement e, Transform parent, int index)
    {
        // Unnamed layers are numbered from one, so index 0 becomes "Layer 1".
        var go = new GameObject(StrOr(e, "name", $"Layer {index + 1}"), parent);
        Place(go.Transform, e);
        var cake = go.AddComponent<Cake>();
        var mesh = e.GetProperty("mesh");
        var m = MeshOf(mesh);
        cake.cakeMesh = m;
        // One mesh object serves as both picture and collider, and as the mirror glaze too unless
        // the file gives that its own shape. Changing this mesh in place would change all of them.
        cake.colliderMesh = m;
        cake.edgeMesh = null;
        cake.mirrorGlazeMesh = e.TryGetProperty("mirrorGlazeMesh", out var mm) ? MeshOf(mm) : m;
        // The layer's own "diameter" wins, then the mesh's. A mesh of diameter 4 with no layer
        // value gives a cake diameter of 4.
        cake.diameter = NumOr(e, "diameter", NumOr(mesh, "diameter", 5f));
        cake.size = NumOr(e, "size", 3f);
        cake.initialAngle = NumOr(e, "initialAngle", 0f);
        cake.sprinklePhysics = BoolOr(e, "sprinklePhysics", false);
        cake.cakeTexture = TexOr(e, "cakeTexture", "plain");
        cake.toppingTexture = TexOr(e, "toppingTexture", "plain");
        cake.normalCakeTexture = TexOr(e, "normalCakeTexture", "plain");
        cake.normalToppingTexture = TexOr(e, "normalToppingTexture", "plain");
        cake.cakeColor = ColorOr(e, "cakeColor", cake.cakeColor);
        cake.toppingColor = ColorOr(e, "toppingColor", cake.toppingColor);
        // The normal colours fall back to the cake and topping colours just read, so these lines
        // must stay below the two above; moved up, they would pick up the component's initial
        // colours.
        cake.normalCakeColor = ColorOr(e, "normalCakeColor", cake.cakeColor);
        cake.normalToppingColor = ColorOr(e, "normalToppingColor", cake.toppingColor);
        cake.cakeTextureScale = VecOr(e, "cakeTextureScale", cake.cakeTextureScale);
        cake.cakeTextureOffset = VecOr(e, "cakeTextureOffset", cake.cakeTextureOffset);
        cake.toppingTextureScale = VecOr(e, "toppingTextureScale", cake.toppingTextureScale);
        cake.toppingTextureOffset = VecOr(e, "toppingTextureOffset", cake.toppingTextureOffset);
        if (e.TryGetProperty("velocityMap", out var vm)) cake.velocityMap = Convert.FromBase64String(vm.GetString()!);
        // An empty child object at the layer's origin, kept apart from the surfaces, which hang
        // directly under the layer.
        var body = new GameObject("Body", go.Transform);
        cake.layerTransform = body.Transform;

        var surfaces = new List<CakeSurface>();
        int si = 0;
        foreach (var s in e.GetProperty("surfaces").EnumerateArray())
            surfaces.Add(BuildSurface(s, go.Transform, si++));
        cake.surfaces = surfaces.ToArray();
        BuildChildren(e, go.Transform);
        return cake;
    }

    private static CakeSurface BuildSurface(JsonElement e, Transform parent, int index)
    {
        var go = new GameObject(StrOr(e, "name", $"Surface {index + 1}"), parent);
        Place(go.Transform, e);
        var s = go.AddComponent<CakeSurface>();
        s.round = BoolOr(e, "round", false);
        // Poses sit under the level's root object so they stay put when a layer moves.
        s.cameraTransform = PoseNode(e.GetProperty("camera"), "Camera", go.Transform);
        var light = new GameObject("Light", go.Transform);
        // The same default angles apply whether "light" is absent or is present without a
        // rotation.
        if (e.TryGetProperty("light", out var l)) light.Transform.LocalEulerAngles = VecOr3(l, "rotation", new Vector3(-50f, -30f, 0f));
        else light.Transform.LocalEulerAngles = new Vector3(-50f, -30f, 0f);
        s.lightTransform = light.Transform;
        if (e.TryGetProperty("steps", out var steps))
            foreach (var st in steps.EnumerateArray()) BuildNode(st, go.Transform);
        BuildChildren(e, go.Transform);
        return s;
    }

    private static void BuildChildren(JsonElement e, Transform parent)
    {
        if (!e.TryGetProperty("children", out var ch)) return;
        foreach (var c in ch.EnumerateArray()) BuildNode(c, parent);
    }

    /// <summary>
    /// Makes one step or child object with its components, then its own children. The type lookups
    /// rely on the names having been found during the check.
    /// </summary>
    private static GameObject BuildNode(JsonElement e, Transform parent)
    {
        string? typeName = e.TryGetProperty("type", out var t) ? t.GetString() : null;
        // The name falls back to the class name, and to "Object" for a node without a type.
        var go = new GameObject(StrOr(e, "name", typeName ?? "Object"), parent);
        Place(go.Transform, e);
        // Scale is set only when given, so an object without it keeps the scale it was created
        // with, not zero.
        if (e.TryGetProperty("scale", out var sc) && FieldValues.TryConvert(sc, typeof(Vector3), out var sv, out _)) go.Transform.LocalScale = (Vector3)sv!;
        if (typeName != null)
        {
            var c = go.AddComponent(ComponentTypes.Find(typeName)!);
            if (e.TryGetProperty("fields", out var f)) ApplyFields(c, f);
        }
        if (e.TryGetProperty("components", out var comps))
            foreach (var ce in comps.EnumerateArray())
            {
                var c = go.AddComponent(ComponentTypes.Find(ce.GetProperty("type").GetString()!)!);
                if (ce.TryGetProperty("fields", out var f)) ApplyFields(c, f);
            }
        BuildChildren(e, go.Transform);
        // Done last, once components, fields and children are in place. Only an explicit false has
        // an effect.
        if (e.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False) go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Converts the values afresh for each component, so two copies of a level do not share the
    /// arrays, lists or records made here. Fields the file does not name keep the values from the
    /// class.
    /// </summary>
    private static void ApplyFields(Component c, JsonElement fields)
    {
        var type = c.GetType();
        foreach (var p in fields.EnumerateObject())
        {
            if (p.Name == "svg")
            {
                var svg = SvgPathParser.Parse(p.Value.GetString());
                SetSvg(c, type.GetField("svgPoints")!, svg.Points);
                type.GetField("svgCommands")!.SetValue(c, svg.Commands);
                continue;
            }
            var field = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance)!;
            if (FieldValues.TryConvert(p.Value, field.FieldType, out var value, out _)) field.SetValue(c, value);
        }
    }

    // Control points go in as the library's points, or as x/y pairs where a class keeps them as doubles.
    private static void SetSvg(Component c, FieldInfo f, PathPoint[] points)
    {
        if (f.FieldType == typeof(PathPoint[])) { f.SetValue(c, points); return; }
        if (f.FieldType == typeof(double[]))
        {
            // Coordinates are interleaved: the points (1, 2) and (3, 4) become 1, 2, 3, 4, so
            // point i starts at index 2i.
            var d = new double[points.Length * 2];
            for (int i = 0; i < points.Length; i++) { d[2 * i] = points[i].X; d[2 * i + 1] = points[i].Y; }
            f.SetValue(c, d);
            return;
        }
        if (f.FieldType == typeof(Vector2[]))
            f.SetValue(c, points.Select(p => new Vector2((float)p.X, (float)p.Y)).ToArray());
    }

    /// <summary>
    /// A pose is stored as an empty child object whose local position and angles carry the values,
    /// because Level and CakeSurface hold their poses as Transforms.
    /// </summary>
    private static Transform PoseNode(JsonElement pose, string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = VecOr3(pose, "position", Vector3.Zero);
        go.Transform.LocalEulerAngles = VecOr3(pose, "rotation", Vector3.Zero);
        return go.Transform;
    }

    private static void Place(Transform t, JsonElement e)
    {
        t.LocalPosition = VecOr3(e, "position", Vector3.Zero);
        t.LocalEulerAngles = VecOr3(e, "rotation", Vector3.Zero);
    }

    /// <summary>
    /// The cast drops any fraction of the segment count, so 12.7 gives 12; the check allows
    /// fractions but keeps the number within 8 to 256.
    /// </summary>
    private static Mesh MeshOf(JsonElement e) =>
        CakeMeshes.Build(e.GetProperty("shape").GetString()!, NumOr(e, "diameter", 5f), NumOr(e, "height", 1f), (int)NumOr(e, "segments", 72));

    /// <summary>
    /// These readers return the default only for an absent key. The text, bool, number and texture
    /// readers throw on a value of the wrong kind, while the colour, vector and enum readers return
    /// the default when conversion fails, so bad values must be caught by Validator.
    /// </summary>
    private static string StrOr(JsonElement e, string k, string d) => e.TryGetProperty(k, out var v) ? v.GetString() ?? d : d;
    private static bool BoolOr(JsonElement e, string k, bool d) => e.TryGetProperty(k, out var v) ? v.GetBoolean() : d;
    private static float NumOr(JsonElement e, string k, float d) => e.TryGetProperty(k, out var v) ? (float)v.GetDouble() : d;
    private static Texture2D TexOr(JsonElement e, string k, string d) => CakeTextures.Get(e.TryGetProperty(k, out var v) ? v.GetString()! : d);
    private static Color ColorOr(JsonElement e, string k, Color d) => e.TryGetProperty(k, out var v) && FieldValues.TryConvert(v, typeof(Color), out var c, out _) ? (Color)c! : d;
    private static Vector2 VecOr(JsonElement e, string k, Vector2 d) => e.TryGetProperty(k, out var v) && FieldValues.TryConvert(v, typeof(Vector2), out var c, out _) ? (Vector2)c! : d;
    private static Vector3 VecOr3(JsonElement e, string k, Vector3 d) => e.TryGetProperty(k, out var v) && FieldValues.TryConvert(v, typeof(Vector3), out var c, out _) ? (Vector3)c! : d;
    private static T EnumOr<T>(JsonElement e, string k, T d) where T : struct, Enum => e.TryGetProperty(k, out var v) && FieldValues.TryConvert(v, typeof(T), out var c, out _) ? (T)c! : d;

    /// <summary>Level files in the content folder, as resource paths ("Levels/Level1" ...).</summary>
    public static IEnumerable<string> All(Runtime runtime) => runtime.Resources.List(Folder, ".json");
}

/// <summary>Component classes a level file may name, by class name (the game's classes win over the engine's).</summary>
public static class ComponentTypes
{
    /// <summary>
    /// Class name to type, filled on the first Find and added to by FindLate. It is static, so it
    /// outlives any one runtime.
    /// </summary>
    private static Dictionary<string, Type>? _byName;

    public static Type? Find(string name)
    {
        _byName ??= Collect();
        // The lock covers the fallback search as well, because FindLate writes to the same
        // dictionary.
        lock (_byName) return _byName.TryGetValue(name, out var t) ? t : FindLate(name);
    }

    // Classes loaded after the first look (test assemblies) are found on demand.
    private static Type? FindLate(string name)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            // When some types of an assembly cannot be loaded, the exception still carries the
            // others, with null in place of each failed one. Keeping the rest lets one broken
            // assembly pass without stopping the search.
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
            // The first match is stored, so the next lookup of that name is quick. A name that
            // matches nothing is not stored, and each lookup of it scans all loaded assemblies
            // again.
            foreach (var t in types)
                if (t.Name == name && IsUsable(t)) { _byName![name] = t; return t; }
        }
        return null;
    }

    /// <summary>
    /// A class must be concrete and have a public parameterless constructor, so that it can be
    /// created from its name alone.
    /// </summary>
    private static bool IsUsable(Type t) => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null;

    private static Dictionary<string, Type> Collect()
    {
        var d = new Dictionary<string, Type>(StringComparer.Ordinal);
        // The order matters: a later entry overwrites an earlier one of the same name, so the
        // game's assembly has to come second for its classes to win.
        foreach (var asm in new[] { typeof(Component).Assembly, typeof(Level).Assembly })
            foreach (var t in asm.GetTypes())
                if (IsUsable(t)) d[t.Name] = t;
        return d;
    }
}

/// <summary>Turns JSON values into authored field values, with a reason when it cannot.</summary>
public static class FieldValues
{
    /// <summary>
    /// Picks the conversion by target type and calls itself for list items and record fields. On
    /// success value is set and why is empty; on failure value is null and why holds the first
    /// reason found. Validator uses the reason, the builders use the value.
    /// </summary>
    public static bool TryConvert(JsonElement v, Type type, out object? value, out string why)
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
                // A fraction such as 3.5, or a number outside the range of int, is refused and not
                // rounded.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { value = i; return true; }
                why = "must be a whole number"; return false;
            }
            if (type == typeof(float) || type == typeof(double))
            {
                if (v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble())) { value = type == typeof(float) ? (object)(float)v.GetDouble() : v.GetDouble(); return true; }
                why = "must be a number"; return false;
            }
            if (type == typeof(string))
            {
                if (v.ValueKind == JsonValueKind.String) { value = v.GetString(); return true; }
                why = "must be text"; return false;
            }
            if (type.IsEnum)
            {
                // Member names are case-sensitive: "Normal" is a LevelStyle, "normal" is not.
                // TryParse also accepts numbers written as text, so IsDefined is needed to refuse
                // those that match no member.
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
                why = "must be [x, y]"; return false;
            }
            if (type == typeof(Vector3))
            {
                if (Floats(v, 3, out var f)) { value = new Vector3(f[0], f[1], f[2]); return true; }
                why = "must be [x, y, z]"; return false;
            }
            // Arrays and List fields share one path. The items always go into a List of the
            // element type first, which is returned as it is or copied into an array; an empty
            // JSON array gives an empty collection.
            var elem = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
            if (elem != null)
            {
                if (v.ValueKind != JsonValueKind.Array) { why = "must be an array"; return false; }
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    // Reasons nest on the way out: [1, 2, "x"] for an int array gives "item 2:
                    // must be a whole number". Items are counted from zero, like the indexes in
                    // paths.
                    if (!TryConvert(item, elem, out var iv, out var w)) { why = $"item {i}: {w}"; return false; }
                    list.Add(iv);
                    i++;
                }
                if (type.IsArray)
                {
                    var arr = Array.CreateInstance(elem, list.Count);
                    list.CopyTo(arr, 0);
                    value = arr;
                }
                else value = list;
                return true;
            }
            if (IsRecord(type))
            {
                // Plain level-data records (stroke sections, colour options): an object of their public fields.
                if (v.ValueKind != JsonValueKind.Object) { why = $"must be an object of {type.Name} fields"; return false; }
                // The record starts from its constructor, so fields the file leaves out keep their
                // initial values. An unknown or read-only field fails the whole record, which
                // catches misspelt names.
                var record = Activator.CreateInstance(type)!;
                foreach (var p in v.EnumerateObject())
                {
                    var f = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
                    if (f == null || f.IsInitOnly) { why = $"'{type.Name}' has no field '{p.Name}'"; return false; }
                    if (!TryConvert(p.Value, f.FieldType, out var fv, out var w)) { why = $"{p.Name}: {w}"; return false; }
                    f.SetValue(record, fv);
                }
                value = record;
                return true;
            }
            why = $"fields of type {type.Name} cannot be written in a level file";
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // The JSON readers throw these when a value cannot be read as asked. Turning them into
            // a reason lets Validator list the fault and go on with the rest of the file.
            why = e.Message;
            return false;
        }
    }

    // Classes of the game's level data with a parameterless constructor; engine objects are not records.
    private static bool IsRecord(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && t.GetConstructor(Type.EmptyTypes) != null &&
        !typeof(Component).IsAssignableFrom(t) && t.Assembly == typeof(FieldValues).Assembly;

    /// <summary>
    /// Succeeds only for an array of exactly n finite numbers. On failure f may be partly filled,
    /// so callers must use it only after a true result.
    /// </summary>
    private static bool Floats(JsonElement v, int n, out float[] f)
    {
        f = new float[n];
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) return false;
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !double.IsFinite(x.GetDouble())) return false;
            f[i++] = (float)x.GetDouble();
        }
        return true;
    }
}
