/*
 * Checks how JSON in level files becomes typed records through FieldValues.TryConvert: good input
 * fills the fields, and bad input returns false with a message that leads to the faulty spot.
 */
using System.Text.Json;
using Pavo;
using Xunit;

namespace Game.Tests.EndToEnd;

/// <summary>Level files write plain level-data records (stroke sections, colour options) as objects.</summary>
public class LevelRecordTests
{
    private static bool Convert<T>(string json, out object? value, out string why) =>
        FieldValues.TryConvert(JsonDocument.Parse(json).RootElement, typeof(T), out value, out why);

    [Fact]
    public void SectionsArray_FillsEveryRecordField()
    {
        // The reason is passed as the assertion's message, so a failed conversion shows why.
        Assert.True(Convert<StrokeSection[]>("""[{ "weight": 2, "colors": [0, 3] }, { "colors": [1] }]""", out var v, out var why), why);
        var s = (StrokeSection[])v!;
        Assert.Equal(2, s.Length);
        Assert.Equal(2f, s[0].weight);
        Assert.Equal(new[] { 0, 3 }, s[0].colors);
        Assert.Equal(1f, s[1].weight); // unset fields keep their defaults
        Assert.Equal(new[] { 1 }, s[1].colors);
    }

    /// <summary>
    /// Messages are built from the outside in: array index, then field, then index within that
    /// field. They are compared whole, so a change of wording breaks these cases.
    /// </summary>
    [Theory]
    [InlineData("""[{ "wieght": 2 }]""", "item 0: 'StrokeSection' has no field 'wieght'")]
    [InlineData("""[{ "colors": ["red"] }]""", "item 0: colors: item 0: must be a whole number")]
    [InlineData("""[3]""", "item 0: must be an object of StrokeSection fields")]
    public void BadRecord_NamesTheField(string json, string expected)
    {
        Assert.False(Convert<StrokeSection[]>(json, out _, out var why));
        Assert.Equal(expected, why);
    }

    [Fact]
    public void EngineObjects_AreNotRecords()
    {
        // Even an empty object is refused here, so the target type decides, not the fields.
        Assert.False(Convert<Engine.GameObject>("{}", out _, out var why));
        Assert.Contains("cannot be written", why);
    }
}
