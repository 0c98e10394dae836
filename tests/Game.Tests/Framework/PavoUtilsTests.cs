/*
 * Checks the small helpers used around the game: angle clamping, random picks, curve editing,
 * layer changes, and saving and loading gallery pictures. Most tests feed a helper its edge cases
 * and compare the result directly; the random ones repeat a draw many times and accept a band
 * around the expected count. The gallery tests write real PNG files into the data folder of the
 * current runtime, which FrameworkTest deletes afterwards.
 */
using Engine;
using Engine.Curves;
using Engine.Rendering;
using Pavo;

namespace Game.Tests.Framework;

public class PavoUtilsTests : FrameworkTest
{
    /// <summary>
    /// Both ends of the range are allowed and the sign decides between them: 720 comes down to 360,
    /// while -360 goes up to 0. Otherwise whole turns are dropped, as in -725 + 1080 = 355. The
    /// last case is ten million turns.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(725f, 5f)]
    [InlineData(360f, 360f)]
    [InlineData(720f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(-725f, 355f)]
    [InlineData(90.5f, 90.5f)]
    [InlineData(3.6e9f, 360f)]
    public void Clamp360_brings_angles_into_range(float angle, float expected) =>
        Assert.Equal(expected, MathUtils.Clamp360(angle), 3);

    [Fact]
    public void Clamp360_returns_for_infinite_angles()
    {
        // Removing turns can never bring infinity into range, so it must come back unchanged, and
        // NaN stays NaN.
        Assert.Equal(float.PositiveInfinity, MathUtils.Clamp360(float.PositiveInfinity));
        Assert.True(float.IsNaN(MathUtils.Clamp360(float.NaN)));
    }

    /// <summary>
    /// The expected size is the asked count limited to between 0 and n, so too large or negative
    /// requests shrink quietly instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 0, 0)]
    [InlineData(3, -1, 0)]
    [InlineData(0, 2, 0)]
    public void GetRandomElements_takes_distinct_elements_up_to_the_count(int n, int asked, int got)
    {
        var list = Enumerable.Range(1, n).ToList();
        var r = PavoUtils.GetRandomElements(list, asked);
        Assert.Equal(got, r.Count);
        // The source values are unique, so an equal distinct count means that no element was
        // picked twice.
        Assert.Equal(got, r.Distinct().Count());
        Assert.All(r, x => Assert.Contains(x, list));
        Assert.NotSame(list, r);
        Assert.Equal(Enumerable.Range(1, n), list); // the source is left alone
    }

    [Fact]
    public void GetRandomElements_shuffles_uniformly_enough()
    {
        var list = new[] { "a", "b", "c" };
        var firsts = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            var f = PavoUtils.GetRandomElements(list, 3)[0];
            firsts[f] = firsts.GetValueOrDefault(f) + 1;
        }
        // Each of the three letters should come first about 1000 times in 3000 draws; the band of
        // 150 either way leaves room for chance but not for a biased shuffle.
        Assert.All(list, x => Assert.InRange(firsts[x], 850, 1150));
        // An empty list gives the default of the element type: null for strings and 0 for
        // integers. A caller working with numbers cannot tell that 0 from a real element.
        Assert.Null(PavoUtils.GetRandomElement(Array.Empty<string>()));
        Assert.Equal(0, PavoUtils.GetRandomElement(new List<int>()));
        Assert.Equal("only", PavoUtils.GetRandomElement(new[] { "only" }));
    }

    /// <summary>
    /// Mixes collections that know their count with LINQ sequences that have to be enumerated, and
    /// a string, which is itself a sequence of characters.
    /// </summary>
    public static IEnumerable<object?[]> Sequences()
    {
        yield return new object?[] { null, true };
        yield return new object?[] { new List<int>(), true };
        yield return new object?[] { Array.Empty<string>(), true };
        yield return new object?[] { Enumerable.Empty<int>().Select(x => x), true };
        yield return new object?[] { new[] { 1 }, false };
        // The filter drops 0 and keeps 1, so the sequence is not empty even though its first
        // source element is rejected.
        yield return new object?[] { Enumerable.Range(0, 2).Where(x => x > 0), false };
        yield return new object?[] { "", true };
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void IsNullOrEmpty_handles_collections_and_sequences(System.Collections.IEnumerable? e, bool empty) =>
        Assert.Equal(empty, PavoUtils.IsNullOrEmpty(e));

    [Fact]
    public void AddOrEditKeyFrame_replaces_a_key_at_the_same_time()
    {
        var curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 2));
        // The return value tells the two cases apart: true when a key at that time was replaced,
        // which keeps the length at 2, and false when a new key was added.
        Assert.True(PavoUtils.AddOrEditKeyFrame(curve, new Keyframe(1, 5)));
        Assert.Equal(2, curve.Length);
        Assert.Equal(5f, curve[1].Value);
        Assert.False(PavoUtils.AddOrEditKeyFrame(curve, new Keyframe(0.5f, 9)));
        // The new key lands between its neighbours, so the keys stay sorted by time.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.Select(k => k.Time));
    }

    [Fact]
    public void RandomCurveValue_samples_between_the_first_and_last_key()
    {
        // The keys run from time 2 to time 4 instead of starting at zero, with values rising from
        // 10 to 20.
        var curve = AnimationCurve.Linear(2f, 10f, 4f, 20f);
        for (int i = 0; i < 200; i++) Assert.InRange(Utils.RandomCurveValue(curve), 10f, 20f);
    }

    [Fact]
    public void Percentages_and_radians()
    {
        // 0 and 100 must be certain outcomes, so a draw that hits the edge of its range may not
        // flip either one.
        for (int i = 0; i < 500; i++)
        {
            Assert.False(PavoUtils.RandomPercentage(0f));
            Assert.True(PavoUtils.RandomPercentage(100f));
        }
        // 25 percent of 4000 draws is 1000, accepted within 150 either way.
        int hits = Enumerable.Range(0, 4000).Count(_ => PavoUtils.RandomPercentage(25f));
        Assert.InRange(hits, 850, 1150);
        Assert.Equal(MathF.PI, PavoUtils.ToRadians(180f), 5);
        // Compared without a tolerance: the double overload multiplies by the float constant, so
        // its result carries float precision and not that of Math.PI / 180.
        Assert.Equal(180.0 * 0.017453292f, PavoUtils.ToRadians(180.0));
    }

    [Fact]
    public void SetLayerRecursively_reaches_inactive_children()
    {
        var root = new GameObject("r");
        var child = new GameObject("c", root.Transform);
        var grandchild = new GameObject("g", child.Transform);
        // Switched off before the call, so both the child and the grandchild below it are reached
        // only if the walk includes inactive objects.
        child.SetActive(false);
        PavoUtils.SetLayerRecursively(root, 9);
        Assert.Equal(new[] { 9, 9, 9 }, new[] { root.Layer, child.Layer, grandchild.Layer });
    }

    [Fact]
    public void Gallery_pictures_round_trip_under_the_data_folder()
    {
        var img = new Image(4, 2, Color.FromHex("FF8040"));
        // One corner differs from the rest, so a picture that came back flipped or mirrored would
        // fail the pixel checks on the two opposite corners.
        img.SetPixel(0, 0, Color.FromHex("0000FF"));
        Assert.False(PavoUtils.ExistsTexture("Cake3"));
        Assert.True(PavoUtils.CreateTextureToGallery(new Texture2D(img), "Cake3"));
        Assert.True(File.Exists(Path.Combine(DataDir, "Cake3.png")));
        Assert.True(PavoUtils.ExistsTexture("Cake3"));
        var back = PavoUtils.LoadTexture("Cake3")!;
        Assert.Equal((4, 2), (back.Width, back.Height));
        Assert.Equal(img.GetPixel32(0, 0), back.Image.GetPixel32(0, 0));
        Assert.Equal(img.GetPixel32(3, 1), back.Image.GetPixel32(3, 1));
        // The path follows the data folder of the running game and ends in a slash, so a file name
        // can be appended directly.
        Assert.Equal(DataDir + "/", PavoUtils.GALLERY_PATH);
    }

    /// <summary>
    /// Saving, checking and loading all apply the same name rule, and they refuse with false or
    /// null and a log line instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("..")]
    public void Gallery_names_that_leave_the_folder_are_refused(string name)
    {
        Assert.False(PavoUtils.CreateTextureToGallery(new Texture2D(1, 1), name));
        Assert.False(PavoUtils.ExistsTexture(name));
        Assert.Null(PavoUtils.LoadTexture(name));
        Assert.True(LogLines.Contains("not a plain file name"));
    }

    /// <summary>
    /// Each side is limited to 256 separately: 512 by 300 gives 256 by 256, while 128 by 64 is
    /// smaller and is used whole.
    /// </summary>
    [Theory]
    [InlineData(512, 300, 256, 256)]
    [InlineData(128, 64, 128, 64)]
    public void Gallery_sprites_take_the_256_square_from_the_corner(int w, int h, int sw, int sh)
    {
        var sprite = PavoUtils.ConvertTextureToSprite(new Texture2D(w, h))!;
        Assert.Equal(new Rect(0, 0, sw, sh), sprite.Pixels);
        Assert.Null(PavoUtils.ConvertTextureToSprite(null));
    }

    [Fact]
    public void A_missing_gallery_picture_loads_as_nothing()
    {
        // A missing file is an ordinary result for callers, reported as null plus a log line.
        Assert.Null(PavoUtils.LoadTexture("NeverMade"));
        Assert.True(LogLines.Contains("does not exist"));
    }
}
