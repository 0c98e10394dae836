/*
 * Runs level files through LevelFiles.Parse, Read and Build and through a resource store, and
 * compares the outcome with what the text says. Most cases start from the Good text: a fragment of
 * it is replaced, and the test expects either a built level or an error that names the file and
 * the field. BrokenCases and Refusals feed one theory that way. The last test compares the field
 * names found in the game's types with the table in the README, so the code and its documentation
 * have to change together.
 */
using System.Numerics;
using Engine;
using System.Text;
using System.Text.RegularExpressions;
using Pavo;

namespace Game.Tests.Play;

/// <summary>Level files: the shipped ones load; a fault names the file and the field, including what loads but cannot
/// be played or would break the game; the authored fields are the documented ones.</summary>
public class LevelFileTests : FlowTest
{
    /// <summary>
    /// The cases replace fragments of this text by exact match, so spacing and number format matter
    /// as much as content. Expected field paths also rely on the order of the steps: TestStep is
    /// steps[0], and StrokeManual with its BezierPath component is steps[1]. There is one entry in
    /// options, which makes 0 the only valid colour index in sections.
    /// </summary>
    private const string Good = """
    {
      "format": 1,
      "previewCamera": { "position": [0, 8, 8], "rotation": [-40, 0, 0] },
      "finishCamera": { "position": [0, 7, 9], "rotation": [-35, 0, 0] },
      "layers": [ {
        "position": [0, 0.2, 0],
        "mesh": { "shape": "round", "diameter": 5, "height": 1.2 },
        "surfaces": [ {
          "camera": { "position": [0, 6, 6], "rotation": [-45, 0, 0] },
          "steps": [
            { "type": "TestStep", "fields": { "frames": 5, "score": 0.5, "dots": 12 } },
            { "type": "StrokeManual", "fields": { "options": [ { "colors": ["FF8FAB"] } ], "sections": [ { "colors": [0] } ], "svg": "M 0 0 C 1 1 2 1 3 0" },
              "components": [ { "type": "BezierPath", "fields": { "svg": "M 0 0 L 2 0", "offset": 0 } } ] }
          ],
          "children": [ { "name": "Topper" } ]
        } ]
      } ]
    }
    """;

    [Fact]
    public void EveryLevelFileInContent_LoadsValidatesAndBuilds()
    {
        var paths = LevelFiles.All(Rt).ToList();
        Assert.NotEmpty(paths);
        // The game's own level list must be among the files found; files outside that list are
        // allowed and get the same checks.
        foreach (var listed in AssetManager.LevelList) Assert.Contains(listed, paths);
        foreach (var path in paths)
        {
            var full = Rt.Resources.ResolveFile(path, ".json")!;
            // Read is called directly to see the error list; the same file then goes through the
            // template loader, the way that yields an object to build.
            Assert.NotNull(LevelFiles.Read(full, out var errors));
            Assert.Empty(errors);
            var t = Resources.LoadTemplate(path);
            Assert.NotNull(t);
            var go = t!.Instantiate();
            var level = go.GetComponent<Level>()!;
            Assert.NotEmpty(level.layers);
            Assert.All(level.layers, l => Assert.NotEmpty(l.surfaces));
            Assert.NotNull(level.finishCameraTransform);
            // The photo step is added before Init, and the last step of the last surface is then
            // expected to be that one, whatever the file itself lists.
            level.AddPhotoManual();
            level.Init(false);
            Assert.All(level.layers, l => Assert.All(l.surfaces, s => Assert.NotEmpty(s.Steps)));
            Assert.IsType<PhotoManual>(level.layers[^1].surfaces[^1].Steps[^1]);
            GameObject.DestroyImmediate(go);
        }
        // An empty error list is not enough: a warning logged along the way fails the test as
        // well.
        Assert.DoesNotContain(LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }


    /// <summary>
    /// Each row holds a fragment of Good, its replacement, and a part of the message expected. The
    /// last part may stop short, as in "must be between", so a limit can change without touching
    /// the row.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCases => new()
    {
        { "\"shape\": \"round\"", "\"shape\": \"cube\"", "field 'layers[0].mesh.shape': must be one of round, square" },
        { "\"type\": \"TestStep\"", "\"type\": \"NoSuchStep\"", "field 'layers[0].surfaces[0].steps[0].type'" },
        { "\"frames\": 5", "\"frames\": \"five\"", "field 'layers[0].surfaces[0].steps[0].fields.frames': must be a whole number" },
        { "\"score\": 0.5", "\"scroe\": 0.5", "field 'layers[0].surfaces[0].steps[0].fields.scroe'" },
        { "C 1 1 2 1 3 0", "C 1 1 2 x", "field 'layers[0].surfaces[0].steps[1].fields.svg': bad SVG path data" },
        { "\"format\": 1,", "\"format\": 1, \"backgroundColor\": \"pink\",", "field 'backgroundColor'" },
        { "\"format\": 1,", "\"format\": 1, \"type\": \"Gold\",", "field 'type': must be one of Origin, Normal, Vip" },
        { "\"diameter\": 5,", "\"diameter\": -5,", "field 'layers[0].mesh.diameter': must be between" },
        { "\"finishCamera\"", "\"finishCam\"", "field 'finishCamera': is required" },
        { "\"height\": 1.2 }", "\"height\": 1.2 }, \"cakeTexture\": \"marble\"", "field 'layers[0].cakeTexture'" },
    };

    [Fact]
    public void BrokenLevelFile_ThroughResources_LogsAnErrorAndGivesNoLevel()
    {
        var dir = Path.Combine(DataDir, "content", "Levels");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Bad.json"), "{ \"format\": 1, \"layers\": [ ");
        File.WriteAllText(Path.Combine(dir, "Good.json"), Good);
        // A separate store rooted in the test's data folder holds the two files written above.
        // RegisterOn ties level files to this store, so it has to come before the first Load.
        var store = new ResourceStore(Path.Combine(DataDir, "content"));
        LevelFiles.RegisterOn(store);
        Assert.Null(store.Load<Template>("Levels/Bad"));
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Level file 'Bad.json'"));
        var good = store.Load<Template>("Levels/Good");
        Assert.NotNull(good);
        var level = good!.Instantiate().GetComponent<Level>()!;
        var path = level.layers[0].surfaces[0].GetComponentsInChildren<StrokeManual>(true).Single();
        // "M 0 0" gives one point and the cubic "C 1 1 2 1 3 0" gives two control points and an
        // end: 4 points from 2 commands.
        Assert.Equal(4, path.svgPoints!.Length);
        Assert.Equal(2, path.svgCommands!.Length);
        Assert.Equal(0.5f, level.layers[0].surfaces[0].GetComponentsInChildren<TestStep>(true).Single().score);
    }

    [Fact]
    public void LevelFile_CarriesLevelAndLayerSettings()
    {
        // Optional settings are spliced in beside fragments Good already has, so its required
        // parts stay complete. The two colours use the two notations: a hex string for the
        // background and an array of four numbers for the cake.
        var text = Good.Replace("\"format\": 1,", "\"format\": 1, \"backgroundColor\": \"102030\", \"type\": \"Vip\", \"style\": \"FreeStyle\", \"previewCameraSize\": 3.5,")
            .Replace("\"height\": 1.2 }", "\"height\": 1.2 }, \"cakeColor\": [1, 0.5, 0.25, 1], \"toppingTextureScale\": [4, 2], \"sprinklePhysics\": true");
        var errors = new List<string>();
        var doc = LevelFiles.Parse(text, "S.json", errors);
        Assert.Empty(errors);
        var level = LevelFiles.Build(doc!.Value, "S", null).GetComponent<Level>()!;
        Assert.Equal(Color.FromHex("102030"), level.backgroundColor);
        Assert.Equal(CakeType.Vip, level.type);
        Assert.Equal(LevelStyle.FreeStyle, level.style);
        Assert.Equal(3.5f, level.previewCameraSize);
        var cake = level.layers[0];
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), cake.cakeColor);
        Assert.Equal(new Vector2(4, 2), cake.toppingTextureScale);
        Assert.True(cake.sprinklePhysics);
        // The diameter here and the finish camera position below come from the untouched part of
        // Good; the added settings must not displace them.
        Assert.Equal(5f, cake.diameter);
        Assert.NotNull(cake.cakeMesh);
        Assert.Equal(new Vector3(0, 7, 9), level.finishCameraTransform!.LocalPosition);
    }

    /// <summary>
    /// Matches the path of the StrokeManual only. The BezierPath component in the same step has the
    /// line "M 0 0 L 2 0" and keeps it when this fragment is replaced.
    /// </summary>
    private const string Svg = "\"svg\": \"M 0 0 C 1 1 2 1 3 0\"";
    private const string Step1 = "layers[0].surfaces[0].steps[1]";

    /// <summary>
    /// M supplies the first point and each L one more, so the path has exactly the number asked
    /// for. The ends alternate between (1, 0) and (0, 0.5), which leaves no segment without length:
    /// BigPath(3) is "M 0 0 L 1 0 L 0 0.5".
    /// </summary>
    private static string BigPath(int points)
    {
        var sb = new StringBuilder("M 0 0");
        for (int i = 1; i < points; i++) sb.Append(i % 2 == 1 ? " L 1 0" : " L 0 0.5");
        return sb.ToString();
    }

    /// <summary>
    /// Repeats one point n times: ManyPoints(2) is "[[0, 1],[0, 1]]".
    /// </summary>
    private static string ManyPoints(int n) => "[" + string.Join(",", Enumerable.Repeat("[0, 1]", n)) + "]";

    /// <summary>
    /// Rows are laid out as in BrokenCases. Counts are tried just past their edge: MaxPathPoints +
    /// 1 points, and correctIndex 2 where two options leave only 0 and 1. The path of a million
    /// points has a row of its own because it must be refused for the length of its text, not for
    /// its number of points. 1e39 is valid JSON and a finite double, but overflows a 32-bit float.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // paths that parse but cannot be piped along
        { Svg, "\"svg\": \"\"", $"field '{Step1}.fields.svg': is an empty path" },
        { Svg, "\"svg\": \"   \"", $"field '{Step1}.fields.svg': is an empty path" },
        { Svg, "\"svg\": \"M 0 0\"", $"field '{Step1}.fields.svg': draws nothing" },
        { Svg, "\"svg\": \"M 0 0 Z\"", $"field '{Step1}.fields.svg': draws nothing" },
        { Svg, "\"svg\": \"M 1 1 L 1 1\"", $"field '{Step1}.fields.svg': draws nothing" },
        { Svg, "\"svg\": \"M 0 0 A 0.01 0.01 0 1 1 0.02 0\"", $"field '{Step1}.fields.svg': is too small to pipe along" },
        { Svg, "\"svg\": \"M 0 0 L 1e39 0\"", $"field '{Step1}.fields.svg': has a point outside" },
        { Svg, $"\"svg\": \"{BigPath(LevelLimits.MaxPathPoints + 1)}\"", $"field '{Step1}.fields.svg': has {LevelLimits.MaxPathPoints + 1} points" },
        { Svg, $"\"svg\": \"{BigPath(1_000_000)}\"", $"field '{Step1}.fields.svg': path data is longer than" },
        { Svg, $"\"points\": {ManyPoints(LevelLimits.MaxPathPoints + 1)}", $"field '{Step1}.fields.points': has {LevelLimits.MaxPathPoints + 1} items" },
        { Svg, "\"points\": [[0, 1]]", $"field '{Step1}.fields.points': needs at least 2 items" },
        { "{ \"name\": \"Topper\" }", "{ \"type\": \"StrokeAuto\" }", "field 'layers[0].surfaces[0].children[0].fields.svg': is required: 'StrokeAuto' needs a path" },
        { "\"svg\": \"M 0 0 L 2 0\", ", "", $"field '{Step1}.components[0].fields.svg': is required: 'BezierPath' needs SVG path data" },
        // a tool with nothing to choose
        { "\"options\": [ { \"colors\": [\"FF8FAB\"] } ]", "\"options\": []", $"field '{Step1}.fields.options': must not be empty" },
        { "\"colors\": [\"FF8FAB\"]", "\"colors\": []", $"field '{Step1}.fields.options': item 0: colors: must not be empty" },
        // choices of options that do not exist
        { "\"colors\": [0]", "\"colors\": [0, 1]", $"field '{Step1}.fields.sections': item 0: colors: picks options item 1, but there is 1" },
        { "\"type\": \"TestStep\", \"fields\": { \"frames\": 5, \"score\": 0.5, \"dots\": 12 }",
          "\"type\": \"FillManual\", \"fields\": { \"options\": [ { \"color\": \"FFFFFF\" }, { \"color\": \"FF0000\" } ], \"correctIndex\": 2 }",
          "field 'layers[0].surfaces[0].steps[0].fields.correctIndex': picks options item 2, but there are 2" },
        // numbers that are not finite as 32-bit floats, and counts that would exhaust memory
        { "\"position\": [0, 0.2, 0]", "\"position\": [0, 1e39, 0]", "field 'layers[0].position': must be [x, y, z] of finite numbers" },
        { "\"format\": 1,", "\"format\": 1, \"previewCameraSize\": 1e39,", "field 'previewCameraSize': must be a finite number that fits a 32-bit float" },
        { "\"score\": 0.5", "\"score\": 1e39", "field 'layers[0].surfaces[0].steps[0].fields.score': must be a finite number" },
        { "\"dots\": 12", "\"dots\": 100000000", "field 'layers[0].surfaces[0].steps[0].fields.dots': must be between 0 and 1000" },
        // classes a level file may not create
        { "{ \"name\": \"Topper\" }", "{ \"name\": \"Topper\", \"type\": \"Gameplay\" }", "field 'layers[0].surfaces[0].children[0].type': 'Gameplay' is not allowed in level files" },
        { "{ \"name\": \"Topper\" }", "{ \"components\": [ { \"type\": \"Profile\" } ] }", "field 'layers[0].surfaces[0].children[0].components[0].type': 'Profile' is not allowed in level files" },
        { "\"type\": \"TestStep\"", "\"type\": \"BezierPath\"", "field 'layers[0].surfaces[0].steps[0].type': 'BezierPath' is not a tool step" },
        // fields that are public but not authored, and keys given twice
        { "\"frames\": 5", "\"frames\": 5, \"BeginCount\": 2", "fields.BeginCount': 'TestStep' has no authored field of this name" },
        { "\"offset\": 0", "\"offset\": 0, \"svgPoints\": []", "components[0].fields.svgPoints': 'BezierPath' has no authored field" },
        { "\"height\": 1.2", "\"height\": 1.2, \"height\": 3", "field 'layers[0].mesh.height': is given twice" },
        { "\"frames\": 5", "\"frames\": 5, \"frames\": 6", "field 'layers[0].surfaces[0].steps[0].fields.frames': is given twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    [MemberData(nameof(Refusals))]
    public void BrokenLevelFile_NamesTheFileAndTheField(string find, string replace, string expected)
    {
        // Replace does nothing when the fragment is missing, so after an edit to Good this reports
        // the stale row directly.
        Assert.Contains(find, Good);
        var errors = new List<string>();
        // The unchanged text has to parse without errors first, which pins the later refusal on
        // the replacement. The same list is used for both calls, so it must still be empty when
        // the second one starts.
        Assert.NotNull(LevelFiles.Parse(Good, "Good.json", errors));
        Assert.Empty(errors);
        Assert.Null(LevelFiles.Parse(Good.Replace(find, replace), "Broken.json", errors));
        // One and the same error has to carry both the file prefix and the expected part; further
        // errors may stand beside it.
        Assert.Contains(errors, e => e.StartsWith("Level file 'Broken.json': ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void OversizedFile_IsNotRead()
    {
        Directory.CreateDirectory(DataDir);
        var path = Path.Combine(DataDir, "Huge.json");
        // SetLength gives the file its size without writing any text. One byte over the limit is
        // the smallest size that must be refused, and the using block closes the stream before
        // Read opens the file.
        using (var f = File.Create(path)) f.SetLength(LevelLimits.MaxFileBytes + 1);
        Assert.Null(LevelFiles.Read(path, out var errors));
        // Exactly one error is allowed, and it must be the one about size, not a complaint about
        // the content.
        Assert.Contains("Level file 'Huge.json': is", Assert.Single(errors));
    }

    // The section of content/Levels/README.md that lists every field a level file may set.
    private static Dictionary<string, SortedSet<string>> DocumentedFields()
    {
        // Climbs from the test's output folder to the one that holds the solution file.
        // GetDirectoryName returns null above the root, which ends the loop.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "CakeStudio.sln"))) dir = Path.GetDirectoryName(dir);
        var text = File.ReadAllText(Path.Combine(dir!, "content", "Levels", "README.md"));
        // Tables before this heading are cut off; the text then runs to the end of the README, so
        // matching rows under later headings would count too.
        var section = text[text.IndexOf("## Step and component fields", StringComparison.Ordinal)..];
        var d = new Dictionary<string, SortedSet<string>>();
        // In a row such as "| `Name` | text | `a`, `b` |" the first cell gives the type, the
        // middle cell is skipped, and each backticked word in the last cell becomes a field. Rows
        // whose first cell is not a single backticked word do not match. A type listed twice keeps
        // only its last row.
        foreach (Match m in Regex.Matches(section, @"^\| `(\w+)` \|[^|]*\| (.*) \|$", RegexOptions.Multiline))
            d[m.Groups[1].Value] = new SortedSet<string>(Regex.Matches(m.Groups[2].Value, @"`(\w+)`").Select(x => x.Groups[1].Value), StringComparer.Ordinal);
        return d;
    }

    // The classes of the game a level file may name, and the level-data records their fields hold.
    private static Dictionary<string, SortedSet<string>> FieldsInCode()
    {
        var d = new Dictionary<string, SortedSet<string>>();
        // Starts from the component types in Level's own assembly, so steps declared by the tests,
        // such as ColourBarStep, stay out of the comparison.
        var pending = new Queue<Type>(ComponentTypes.All().Where(t => t.Assembly == typeof(Level).Assembly));
        var seen = new HashSet<Type>();
        while (pending.Count > 0)
        {
            var t = pending.Dequeue();
            // Several fields can lead to the same type, and a type can lead back to itself;
            // skipping those already seen also ends such a loop.
            if (!seen.Add(t)) continue;
            var names = new SortedSet<string>(AuthoredFields.Of(t).Keys, StringComparer.Ordinal);
            // The path key is added because of the interface, not read from the field list; the
            // set ignores it if the name is already there.
            if (typeof(ISvgPathTarget).IsAssignableFrom(t)) names.Add(SvgPathValue.Key);
            d[t.Name] = names;
            foreach (var f in AuthoredFields.Of(t).Values)
            {
                var ft = f.Field.FieldType;
                // Unwraps one level of container: an array gives its element type, List<T> gives
                // T, and a plain field stays as it is.
                var item = ft.IsArray ? ft.GetElementType()! : ft.IsGenericType ? ft.GetGenericArguments()[0] : ft;
                // Only classes of the game with authored fields of their own are followed. Strings
                // and engine classes fail the assembly test, numbers and enums fail IsClass.
                if (item.IsClass && item.Assembly == typeof(Level).Assembly && AuthoredFields.Of(item).Count > 0) pending.Enqueue(item);
            }
        }
        return d;
    }

    [Fact]
    public void EveryAuthoredField_IsTheOneTheFormatDocuments()
    {
        // Renaming an authored field breaks every level file that sets it: the list in the README must move with it.
        var documented = DocumentedFields();
        var code = FieldsInCode();
        // Had the scan found no types, the loop below would pass without comparing anything.
        Assert.Contains("StrokeManual", code.Keys);
        foreach (var (type, fields) in code)
        {
            Assert.True(documented.TryGetValue(type, out var listed), $"content/Levels/README.md does not list '{type}' under \"Step and component fields\"");
            Assert.True(fields.SetEquals(listed!), $"'{type}': the code has [{string.Join(", ", fields)}], the README lists [{string.Join(", ", listed!)}]");
        }
        // The loop finds types the README lacks; this finds the reverse, a documented type that
        // the code does not have.
        Assert.Empty(documented.Keys.Except(code.Keys));
    }
}
