using System.Numerics;
using Engine;
using Pavo;

namespace Game.Tests.Play;

public class LevelTests : FlowTest
{
    public static TheoryData<int[], int[], float> OptionMatchCases => new()
    {
        { new[] { 1, 2 }, new[] { 2, 3, 4 }, 1f / 3f },
        { new[] { 5 }, new[] { 5 }, 1f },
        { new[] { 2, 2 }, new[] { 2 }, 0.5f },
        { new[] { 1, 1 }, new[] { 1, 3 }, 1f },
        { new[] { 7 }, new[] { 1, 2 }, 0f },
        { System.Array.Empty<int>(), System.Array.Empty<int>(), 0f },
    };

    [Theory]
    [MemberData(nameof(OptionMatchCases))]
    public void StepCalculateMatch_SharesOfTheLongerArray(int[] a, int[] b, float expected) =>
        Assert.Equal(expected, DecorationStep.CalculateMatch(a, b), 5);

    public static TheoryData<float[], float, float> LevelMatchCases => new()
    {
        { new[] { 0.8f, 0.9f }, 0f, 0.85f / 0.99f },
        { new[] { 0.8f, 0.9f }, 0.1f, (0.1f + 0.8f + 0.9f) / 2f / 0.99f },
        { new[] { 0.99f, 1f }, 0f, 1f },
        { new[] { 1f, 1f }, 0.1f, 1f },
        { new[] { 0.5f }, 0f, 0.5f / 0.99f },
    };

    [Theory]
    [MemberData(nameof(LevelMatchCases))]
    public void LevelCalculateMatch_MeanOfLayersWithBonus_ScaledAndCapped(float[] layerScores, float bonus, float expected)
    {
        var layers = layerScores.Select(score => (Action<Transform>)(s => AddStep<FakeFill>(s, t => t.score = score))).ToArray();
        var level = NewLevel("L", layers);
        level.Init(false);
        Level.BonusScore = bonus;
        level.CalculateMatch();
        Assert.Equal(expected, level.Match, 4);
    }

    [Fact]
    public void LevelCalculateMatch_LeavesOutLayersWithoutSurfacesOrScoredTools()
    {
        var level = NewLevel("L", s => AddStep<FakeFill>(s, t => t.score = 0.6f), s => AddStep<TestStep>(s, t => t.score = 1f), _ => { });
        level.layers[2].surfaces = System.Array.Empty<CakeSurface>();
        level.Init(false);
        level.CalculateMatch();
        Assert.Equal(0.6f / 0.99f, level.Match, 4);

        var none = NewLevel("N", s => AddStep<TestStep>(s));
        none.Init(false);
        Level.BonusScore = 0.1f;
        none.CalculateMatch();
        Assert.Equal(0f, none.Match);
    }

    [Fact]
    public void VibrateLight_FirstCallAtOnce_ThenAboutEverySeventhFrame()
    {
        var go = new GameObject("S");
        var step = go.AddComponent<PacedStep>();
        var hits = new List<int>();
        for (int frame = 0; frame < 30; frame++)
        {
            Step();
            if (step.Tick()) hits.Add(frame);
        }
        Assert.Equal(0, hits[0]);
        Assert.All(hits.Zip(hits.Skip(1)), p => Assert.Equal(7, p.Second - p.First));
    }

    private sealed class PacedStep : DecorationStep
    {
        public bool Tick()
        {
            float before = _timeEachVibrate;
            VibrateLight();
            return _timeEachVibrate == 0f && before + Time.DeltaTime > VibratePace;
        }
    }

    [Fact]
    public void CreateDisplay_WrapsTheStepOntoARoundSide()
    {
        var level = NewLevel("L", s => AddStep<TestStep>(s, t => t.Transform.LocalPosition = new Vector3(1f, 0.3f, 0f)));
        var surface = level.layers[0].surfaces[0];
        surface.round = true;
        surface.Transform.LocalPosition = new Vector3(0, 0.5f, -2f);
        level.Init(false);
        var display = surface.Steps[0].Display!;
        Assert.Same(surface.Transform, display.Transform.Parent);
        // Arc length: x = 1 along a radius-2 side is half a radian round, on the cylinder whose axis is at z = R.
        float a = 1f / 2f;
        var p = display.Transform.LocalPosition;
        Assert.True(Vector3.Distance(new Vector3(2f * MathF.Sin(a), 0.3f, 2f - 2f * MathF.Cos(a)), p) < 1e-5f, $"{p}");
        Assert.Equal(2f, new Vector2(p.X, p.Z - 2f).Length(), 4);
        var expectedTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
        Assert.True(MathF.Abs(Quaternion.Dot(expectedTurn, display.Transform.LocalRotation)) > 0.99999f);

        var flat = NewLevel("F", s => AddStep<TestStep>(s, t => t.Transform.LocalPosition = new Vector3(1f, 0.3f, 0f)));
        flat.Init(false);
        var d2 = flat.layers[0].surfaces[0].Steps[0].Display!;
        Assert.Equal(new Vector3(1f, 0.3f, 0f), d2.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, d2.Transform.LocalRotation);
    }

    [Fact]
    public void EveryLevelFileInContent_LoadsValidatesAndBuilds()
    {
        var paths = LevelFiles.All(Rt).ToList();
        Assert.NotEmpty(paths);
        foreach (var listed in AssetManager.LevelList) Assert.Contains(listed, paths);
        foreach (var path in paths)
        {
            var full = Rt.Resources.ResolveFile(path, ".json")!;
            Assert.NotNull(LevelFiles.Read(full, out var errors));
            Assert.Empty(errors);
            var t = Resources.LoadTemplate(path);
            Assert.NotNull(t);
            var go = t!.Instantiate();
            var level = go.GetComponent<Level>()!;
            Assert.NotEmpty(level.layers);
            Assert.All(level.layers, l => Assert.NotEmpty(l.surfaces));
            Assert.NotNull(level.finishCameraTransform);
            level.AddPhotoManual();
            level.Init(false);
            Assert.All(level.layers, l => Assert.All(l.surfaces, s => Assert.NotEmpty(s.Steps)));
            Assert.IsType<PhotoManual>(level.layers[^1].surfaces[^1].Steps[^1]);
            GameObject.DestroyImmediate(go);
        }
        Assert.DoesNotContain(LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    private const string Good = """
    {
      "format": 1,
      "previewCamera": { "position": [0, 8, 8], "rotation": [-40, 0, 0] },
      "finishCamera": { "position": [0, 7, 9], "rotation": [-35, 0, 0] },
      "layers": [ {
        "mesh": { "shape": "round", "diameter": 5, "height": 1.2 },
        "surfaces": [ {
          "camera": { "position": [0, 6, 6], "rotation": [-45, 0, 0] },
          "steps": [ { "type": "TestStep", "fields": { "frames": 5, "score": 0.5 } },
                     { "type": "StrokeManual", "fields": { "svg": "M 0 0 C 1 1 2 1 3 0" } } ]
        } ]
      } ]
    }
    """;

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

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void BrokenLevelFile_NamesTheFileAndTheField(string find, string replace, string expected)
    {
        Assert.Contains(find, Good);
        var errors = new List<string>();
        Assert.NotNull(LevelFiles.Parse(Good, "Good.json", errors));
        Assert.Empty(errors);
        Assert.Null(LevelFiles.Parse(Good.Replace(find, replace), "Broken.json", errors));
        Assert.Contains(errors, e => e.StartsWith("Level file 'Broken.json': ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void BrokenLevelFile_ThroughResources_LogsAnErrorAndGivesNoLevel()
    {
        var dir = Path.Combine(DataDir, "content", "Levels");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Bad.json"), "{ \"format\": 1, \"layers\": [ ");
        File.WriteAllText(Path.Combine(dir, "Good.json"), Good);
        var store = new ResourceStore(Path.Combine(DataDir, "content"));
        LevelFiles.RegisterOn(store);
        Assert.Null(store.Load<Template>("Levels/Bad"));
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Level file 'Bad.json'"));
        var good = store.Load<Template>("Levels/Good");
        Assert.NotNull(good);
        var level = good!.Instantiate().GetComponent<Level>()!;
        var path = level.layers[0].surfaces[0].GetComponentsInChildren<StrokeManual>(true).Single();
        Assert.Equal(4, path.svgPoints!.Length);
        Assert.Equal(2, path.svgCommands!.Length);
        Assert.Equal(0.5f, level.layers[0].surfaces[0].GetComponentsInChildren<TestStep>(true).Single().score);
    }

    [Fact]
    public void LevelFile_CarriesLevelAndLayerSettings()
    {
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
        Assert.Equal(5f, cake.diameter);
        Assert.NotNull(cake.cakeMesh);
        Assert.Equal(new Vector3(0, 7, 9), level.finishCameraTransform!.LocalPosition);
    }
}
