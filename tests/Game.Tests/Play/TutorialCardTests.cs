using System.Numerics;
using Engine;
using Pavo;

namespace Game.Tests.Play;

/// <summary>The card an automatic piping step opens, and the colours it shows on its demo buttons.</summary>
public class TutorialCardTests : FlowTest
{
    private static readonly Color Blue = Color.FromHex("8FCBFF"), Cream = Color.FromHex("FFF3DC"),
        Lilac = Color.FromHex("B9A6F5"), Pink = Color.FromHex("FF8FAB");

    public static TheoryData<int[], int, string, int[]> Cases => new()
    {
        // design's colours (option indices), card index, a word of its text, colours on the demo buttons
        { new[] { 1 }, 0, "Hold the glowing colours", new[] { 1 } },
        { new[] { 2 }, 0, "Hold the glowing colours", new[] { 2 } },
        { new[] { 0, 2 }, StrokeAuto.TwistTutorial, "twist", new[] { 0, 2 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Automatic_piping_opens_its_card_with_the_designs_colours_on_the_demo_buttons(int[] design, int card, string text, int[] shown)
    {
        var options = new[] { Pink, Blue, Cream, Lilac };
        UseQuickPhoto();
        var gp = StartPlay(Template(s => AddStep<StrokeAuto>(s, t =>
        {
            t.points = new List<Vector2> { Vector2.Zero, new(3f, 0f) };
            t.sections = new[] { new StrokeSection { weight = 1, colors = design } };
            t.options = options;
        })));
        Step(5);
        var tut = gp.listTut[card].GetComponent<Tutorial>()!;
        Assert.True(tut.GameObject.ActiveSelf, $"card {card} should be up");
        Assert.Same(gp.Tutorial, tut.GameObject);
        Assert.Contains(text, tut.textDetail!.Value);
        for (int i = 0; i < gp.listTut.Length; i++)
            if (i != card) Assert.False(gp.listTut[i].ActiveSelf, $"card {i} is up too");
        Assert.Equal(options[shown[0]], tut.ButtonColor(1));
        Assert.Equal(shown.Length > 1, tut.buttonDemo2!.GameObject.ActiveSelf);
        if (shown.Length > 1) Assert.Equal(options[shown[1]], tut.ButtonColor(2));
    }

    /// <summary>A level where the card shows: the first one for piping, the first with a choice of shakers for sprinkles.</summary>
    private static string LevelEntry(int card) =>
        card == SprinkleManual.OptionsTutorial ? AssetManager.LevelList[Pavo.App.TourStops.Sprinkle - 1] : AssetManager.LevelList[0];

    /// <summary>The cake's highest and lowest points on screen (y up): its tiers and what is on them.</summary>
    private static (float Top, float Bottom) CakeOnScreen(Gameplay gp)
    {
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var r in Gameplay.Level!.layers.SelectMany(l => l.GetComponentsInChildren<Engine.Rendering.MeshRenderer>()))
        {
            // The tools may stand in front of the card; spare sprinkles wait out of sight.
            if (r.GetComponentInParent<PastryBag>() != null || r.GetComponentInParent<Bottle>() != null || r.GetComponentInParent<SprinkleObject>() != null) continue;
            var mesh = r.GameObject.GetComponent<Engine.Rendering.MeshFilter>()?.Mesh;
            if (mesh == null) continue;
            var world = r.Transform.LocalToWorldMatrix;
            foreach (var p in mesh.Positions)
            {
                float y = gp.camera!.WorldToScreenPoint(Vector3.Transform(p, world)).Y;
                top = MathF.Max(top, y);
                bottom = MathF.Min(bottom, y);
            }
        }
        return (top, bottom);
    }

    [Theory]
    [InlineData(StrokeManual.StrokeTutorialIndex)]
    [InlineData(SprinkleManual.OptionsTutorial)]
    public void A_manual_steps_hints_leave_the_cake_in_sight_in_every_language(int index)
    {
        var entry = LevelEntry(index);
        var gp = StartPlay(parent => Resources.LoadTemplate(AssetManager.LevelPath(entry))!.Instantiate(parent), "Levels/Tutorial" + index);
        Step(60); // the camera arrives and the option pictures are drawn
        var card = gp.listTut[index];
        Assert.True(card.ActiveSelf, $"card {index} should be up before the first touch in {entry}");
        var bubble = card.Transform.Find("Text")!.GameObject.GetComponent<Engine.UI.RectTransform>()!;
        var box = gp.boxProgress!.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds;
        var (cakeTop, cakeBottom) = CakeOnScreen(gp);
        float air = 0.01f * Screen.Height;
        var at = bubble.ScreenBounds;
        Assert.True(at.Y >= cakeTop + air, $"the card comes down to {at.Y:0}, the cake reaches up to {cakeTop:0}");
        Assert.True(at.YMax + air <= box.Y, $"the card reaches up to {at.YMax:0}, the progress box starts at {box.Y:0}");

        // The sign that invites the first touch speaks from under the cake, above the option bar.
        Assert.True(TutorialSign.Instance!.Showing);
        var sign = TutorialSign.Instance.fillTutorial!.Transform.Find("Bubble")!.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds;
        var bar = gp.optionsBG!.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds;
        Assert.True(sign.YMax <= cakeBottom, $"the sign reaches up to {sign.YMax:0}, the cake comes down to {cakeBottom:0}");
        Assert.True(sign.Y >= bar.YMax, $"the sign comes down to {sign.Y:0}, the option bar reaches up to {bar.YMax:0}");

        var tut = card.GetComponent<Tutorial>()!;
        if (index == SprinkleManual.OptionsTutorial)
        {
            // Its hand points at the sprinkle to pick, with no button picture over the real one.
            Assert.NotNull(gp.Hand1);
            Assert.True(Vector3.Distance(tut.hand1!.Transform.Position, gp.Hand1!.Position) < 0.5f, "the hand is not on the sprinkle to pick");
            Assert.False(tut.buttonDemo1!.GameObject.ActiveSelf);
        }

        var label = tut.textDetail!;
        foreach (var language in Languages.All)
        {
            Localization.Instance!.ChooseLanguage(language);
            Step();
            float scale = at.Height / bubble.SizeDelta.Y;
            Assert.True(label.PreferredSize.Y <= label.RectTransform.ScreenBounds.Height / scale + 0.5f,
                $"{language}: the text takes {label.PreferredSize.Y:0} of {label.RectTransform.ScreenBounds.Height / scale:0} units");
        }
    }
}
