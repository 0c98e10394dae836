/*
 * Loads each shipped fill level, checks its fill steps one by one, and gathers shapes, speeds and
 * features along the way. The totals are judged after the loop, so removing or changing a level
 * can fail the last assertions even when that level is valid.
 */
using Engine;
using Pavo;

namespace Game.Tests.Fill;

/// <summary>The shipped fill levels: what the play and its bot rely on, and the variety they are meant to show.</summary>
public class FillLevelsTests : Game.Tests.Play.FlowTest
{
    [Fact]
    public void Every_fill_level_has_a_valid_area_a_right_and_a_wrong_option_and_together_they_cover_the_range()
    {
        var shapes = new HashSet<string>();
        var speeds = new HashSet<LoangOption>();
        int patterned = 0, twoTier = 0, freeWithAd = 0, withPiping = 0;
        foreach (var path in AssetManager.LevelList.Where(l => l.StartsWith("Levels/Fill")))
        {
            var go = Resources.LoadTemplate(path)!.Instantiate();
            var level = go.GetComponent<Level>()!;
            var fills = go.GetComponentsInChildren<FillManual>(true);
            Assert.NotEmpty(fills);
            foreach (var f in fills)
            {
                Assert.True(FillArt.IsShape(f.mask), $"{path}: mask '{f.mask}'");
                var mask = FillArt.Mask(f.mask, f.maskWidth, f.maskHeight)!;
                Assert.NotNull(mask);
                Assert.InRange(f.correctIndex, 0, f.options.Count - 1);
                // At least one option must be judged wrong, or the player could not make a
                // mistake.
                Assert.Contains(Enumerable.Range(0, f.options.Count), i => !f.IsOptionCorrect(i));
                // Options must look different enough that a wrong one cannot pass for the right one.
                var right = FillPaintRecord.OptionColor(f.options[f.correctIndex], 1, new System.Numerics.Vector2(0.5f));
                // Patterned options are skipped on either side, since a pattern has no single
                // colour to compare.
                for (int i = 0; i < f.options.Count; i++)
                    if (i != f.correctIndex && !f.options[i].HasPattern && !f.options[f.correctIndex].HasPattern)
                        Assert.False(FillManual.SameColor(right, f.options[i].BlendColor), $"{path}: option {i} looks like the right one");
                shapes.Add(f.mask);
                speeds.Add(f.loangOption);
                // This counts fill steps, while the tier and piping counters below count levels.
                if (f.options.Any(o => o.HasPattern)) patterned++;
                if (level.style == LevelStyle.FreeStyle && f.optionAds >= 0) freeWithAd++;
            }
            if (level.layers.Length > 1) twoTier++;
            if (go.GetComponentsInChildren<PipingStep>(true).Length > 0) withPiping++;
            // The level is destroyed at once, so its objects do not pile up while the others load.
            GameObject.DestroyImmediate(go);
        }
        // The first set is the required minimum; further shapes are allowed.
        Assert.Superset(new HashSet<string> { "round", "heart", "star", "crescent", "letter-C" }, shapes);
        Assert.Equal(3, speeds.Count);
        Assert.True(patterned >= 3);
        Assert.True(twoTier >= 1);
        Assert.True(freeWithAd >= 1);
        Assert.True(withPiping >= 6);
    }
}
