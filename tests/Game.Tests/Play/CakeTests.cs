/*
 * Checks how a cake layer is scored, counted, coloured and set up. Levels are made with NewLevel,
 * where each callback fills one layer with decoration steps, and Init has to run before scores or
 * steps are read. Init(false) prepares a level for play and Init(true) for a preview. The colour
 * tests call UpdateColors and then look at the materials on the layer's renderer. Fake tools with
 * a settable score take the place of real decorating, apart from StrokeManual.
 */
using Engine;
using Engine.Rendering;
using Pavo;

namespace Game.Tests.Play;

public class CakeTests : FlowTest
{
    // A step list as (tool, score): "stroke", "sprinkle", "fill", "stencil", "mirror", "other".
    private static void AddScored(Transform s, string kind, float score)
    {
        switch (kind)
        {
            case "stroke": AddStep<StrokeManual>(s, t => t.score = score); break;
            case "sprinkle": AddStep<FakeSprinkle>(s, t => t.score = score); break;
            case "fill": AddStep<FakeFill>(s, t => t.score = score); break;
            case "stencil": AddStep<FakeStencil>(s, t => t.score = score); break;
            case "mirror": AddStep<FakeMirrorGlaze>(s, t => t.score = score); break;
            // Any other word, "other" included, adds a big decoration, whose score must not count
            // in the match.
            default: AddStep<FakeBigDecor>(s, t => t.score = score); break;
        }
    }

    /// <summary>
    /// In the first case the strokes average 0.75 and the fill is 0.8, so the match is their mean,
    /// 0.775, and not the mean of all three steps. In the last case a stroke score of 1.5 must
    /// count as no more than 1, or the result would be 1.25.
    /// </summary>
    public static TheoryData<string, float> LayerMatchCases => new()
    {
        { "stroke:1 stroke:0.5 fill:0.8", 0.775f },
        { "stroke:0.6", 0.6f },
        { "sprinkle:1 sprinkle:0 stencil:0.5 mirror:1 other:1", (0.5f + 0.5f + 1f) / 3f },
        { "fill:1 fill:1 other:0 other:0", 1f },
        { "stroke:1.5 fill:1", 1f },
    };

    [Theory]
    [MemberData(nameof(LayerMatchCases))]
    public void LayerMatch_IsTheMeanOverScoredToolsOfEachToolsMeanScore(string steps, float expected)
    {
        var level = NewLevel("L", s =>
        {
            foreach (var part in steps.Split(' '))
            {
                var kv = part.Split(':');
                // The invariant culture keeps "0.5" readable on machines that write decimals with
                // a comma.
                AddScored(s, kv[0], float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
            }
        });
        level.Init(false);
        var layer = level.layers[0];
        // CalculateMatch stores its result in Match and returns whether there was anything to
        // score.
        Assert.True(layer.CalculateMatch());
        Assert.Equal(expected, layer.Match, 4);
    }

    [Fact]
    public void LayerMatch_FailsWithoutSurfaces_AndWithoutAnyScoredTool()
    {
        var level = NewLevel("L", s => AddStep<TestStep>(s), _ => { });
        // The first layer has a surface but only an unscored step; the second loses its surfaces
        // before Init. Both must report failure.
        level.layers[1].surfaces = System.Array.Empty<CakeSurface>();
        level.Init(false);
        Assert.False(level.layers[0].CalculateMatch());
        Assert.False(level.layers[1].CalculateMatch());
    }

    /// <summary>
    /// TestStep has no name of its own and falls back to "stroke", as a null step does.
    /// </summary>
    public static TheoryData<string, string> StepNameCases => new()
    {
        { nameof(FakeSprinkle), "sprinkle" },
        { nameof(FakeFill), "glaze" },
        { nameof(FakeStencil), "stencil" },
        { nameof(FakeBigDecor), "candle" },
        { nameof(PhotoManual), "photo" },
        { nameof(FakeMirrorGlaze), "mirror" },
        { nameof(StrokeManual), "stroke" },
        { nameof(TestStep), "stroke" },
    };

    [Theory]
    [MemberData(nameof(StepNameCases))]
    public void StepName_ByTool(string className, string expected)
    {
        // The fakes are looked up by name in the test assembly; the three types listed here are
        // named directly. A new fake in this namespace needs only a row in the table above.
        var type = className == nameof(PhotoManual) ? typeof(PhotoManual)
            : className == nameof(StrokeManual) ? typeof(StrokeManual)
            : className == nameof(TestStep) ? typeof(TestStep)
            : typeof(CakeTests).Assembly.GetType("Game.Tests.Play." + className)!;
        var step = (DecorationStep)new GameObject("S").AddComponent(type);
        Assert.Equal(expected, CakeSurface.StepName(step));
        Assert.Equal("stroke", CakeSurface.StepName(null));
    }

    /// <summary>
    /// All strokes together count once and each other step adds one, so three strokes and a
    /// sprinkle give 2.
    /// </summary>
    public static TheoryData<string, int> TrueCountCases => new()
    {
        { "stroke", 1 },
        { "stroke stroke stroke sprinkle", 2 },
        { "sprinkle fill other", 3 },
        { "stroke fill stroke", 2 },
        { "", 0 },
    };

    [Theory]
    [MemberData(nameof(TrueCountCases))]
    public void TrueCountStep_CountsAllPipingAsOne(string steps, int expected)
    {
        var level = NewLevel("L", s =>
        {
            // Without the option an empty text would split into one empty word, and AddScored
            // would add a decoration for it instead of leaving the layer empty.
            foreach (var k in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries)) AddScored(s, k, 1f);
        });
        level.Init(false);
        Assert.Equal(expected, level.layers[0].surfaces[0].TrueCountStep());
    }

    [Fact]
    public void Renderer_TakesTheLookOfTheCakeType()
    {
        var level = NewLevel("L", s => AddStep<TestStep>(s));
        var cake = level.layers[0];
        cake.cakeColor = Color.FromHex("FF0000");
        cake.normalCakeColor = Color.FromHex("00FF00");
        cake.toppingColor = Color.FromHex("0000FF");
        cake.cakeTextureScale = new System.Numerics.Vector2(2, 3);
        // Origin and Vip share cakeColor, while Normal has its own colour.
        foreach (var (type, color) in new[] { (CakeType.Origin, "FF0000"), (CakeType.Vip, "FF0000"), (CakeType.Normal, "00FF00") })
        {
            cake.UpdateColors(type);
            // Fetched again after each UpdateColors call, so the test looks at the material now in
            // use.
            var m = cake.CakeRenderer!.Cake!.SharedMaterial!;
            Assert.Equal(Color.FromHex(color), m.GetColor(Cake.CakeColor));
            Assert.Equal(cake.cakeMesh, cake.CakeRenderer.Cake.Mesh);
        }
        cake.UpdateColors(CakeType.Origin);
        var mat = cake.CakeRenderer!.Cake!.SharedMaterial!;
        Assert.Equal(Color.FromHex("0000FF"), mat.GetColor(Cake.ToppingColor));
        Assert.Equal(new System.Numerics.Vector2(2, 3), mat.GetTextureScale(Cake.CakeTex));
        Assert.Equal(cake.diameter, mat.GetFloat(Cake.Diameter));
        // Each layer paints its own copy of the catalogue's material.
        Assert.NotSame(Resources.Load<Material>("Materials/Cake"), mat);
        // 7 is no defined cake type. Both entry points must refuse it and name their own
        // parameter, cakeType in one and type in the other.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => cake.UpdateColors((CakeType)7));
        Assert.Equal("cakeType", ex.ParamName);
        var ex2 = Assert.Throws<ArgumentOutOfRangeException>(() => cake.MakecakeForPreview((CakeType)7, false, false, false));
        Assert.Equal("type", ex2.ParamName);
    }

    [Fact]
    public void MirrorGlazeLayer_ShowsCakeTextureOnTheMirrorMaterial_WhateverTheType()
    {
        var level = NewLevel("L", s => AddStep<FakeMirrorGlaze>(s));
        var cake = level.layers[0];
        cake.cakeTexture = CakeTextures.Get("dots");
        // Two different textures are set so that a switch to the normal one would be noticed; a
        // mirror glaze layer must keep cakeTexture even for the Normal type.
        cake.normalCakeTexture = CakeTextures.Get("stripes");
        foreach (var type in new[] { CakeType.Normal, CakeType.Origin })
        {
            cake.UpdateColors(type);
            Assert.Same(cake.cakeTexture, cake.CakeRenderer!.Cake!.SharedMaterial!.MainTexture);
        }
    }

    [Fact]
    public void StencilLayer_GivesBodyAndMaskTheirOwnMaterialWithTheDiameter()
    {
        var level = NewLevel("L", s => AddStep<FakeStencil>(s));
        var cake = level.layers[0];
        // Set before UpdateColors, which copies it into both materials. Body and mask must agree
        // on it although they do not share a material.
        cake.diameter = 4.2f;
        cake.UpdateColors(CakeType.Origin);
        var r = cake.CakeRenderer!;
        Assert.NotSame(r.Cake!.SharedMaterial, r.Mask!.SharedMaterial);
        Assert.Equal(4.2f, r.Cake.SharedMaterial!.GetFloat(Cake.Diameter));
        Assert.Equal(4.2f, r.Mask.SharedMaterial!.GetFloat(Cake.Diameter));
        Assert.Same(cake.cakeMesh, r.MaskMesh!.Mesh);
    }

    [Fact]
    public void PreviewInit_KeepsSurfacesActiveAndPlacesNoKey()
    {
        // With this key data a level prepared for play does get a key, as the second half shows,
        // so its absence in the preview comes from Init(true) alone.
        Config.Instance!.InComeData.Key = new KeyData { StartLevel = 1, SpawnRate = 1 };
        var level = NewLevel("L", s => AddStep<StrokeManual>(s, t => t.points = new() { System.Numerics.Vector2.Zero }));
        level.Init(true);
        var s0 = level.layers[0].surfaces[0];
        Assert.True(s0.GameObject.ActiveSelf);
        Assert.False(s0.HasKey);

        var play = NewLevel("P", s => AddStep<StrokeManual>(s, t => t.points = new() { System.Numerics.Vector2.Zero }));
        play.Init(false);
        // For play the surface starts switched off, whereas the preview needs it visible at once.
        Assert.False(play.layers[0].surfaces[0].GameObject.ActiveSelf);
        Assert.True(play.HasKey);
    }

    [Fact]
    public void BonusSprinkleSteps_NeverTakePart()
    {
        var level = NewLevel("L", s =>
        {
            // A sprinkle step marked as bonus is left out when Init gathers the steps, so only the
            // fill remains.
            AddStep<FakeSprinkle>(s, t => t.bonus = true);
            AddStep<FakeFill>(s);
        });
        level.Init(false);
        var surface = level.layers[0].surfaces[0];
        Assert.Single(surface.Steps);
        Assert.IsType<FakeFill>(surface.Steps[0]);
    }
}
