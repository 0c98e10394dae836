/*
 * Checks how the next level is chosen from the listed order, the VIP slots and the profile, and
 * how shared extras such as the brush texture are handed out. Tests that load something register
 * templates which build a named GameObject, so the name shows which path was picked. One test
 * reloads the shipped level list and pins its size and some entries.
 */
using Engine;
using Pavo;

namespace Game.Tests.Data;

public class AssetManagerTests : DataTest
{
    /// <summary>
    /// Numbered from 1, so level n sits at index n - 1.
    /// </summary>
    private static List<string> Listed(int n) => Enumerable.Range(1, n).Select(i => "Levels/L" + i).ToList();

    /// <summary>
    /// The VIP rows fit level = 4 * vip - 2: 2 for counter 1, 6 for 2 and 42 for 11. Counter 12
    /// would fall on 46, but that row gives the plain level.
    /// </summary>
    [Theory]
    [InlineData(121, 1, "Levels/L1")]              // wraps round after the last listed level
    [InlineData(120, 12, "Levels/L120")]
    [InlineData(6, 2, "Levels/VipLevel2_vip")]     // the VIP level due at this slot
    [InlineData(6, 1, "Levels/L6")]                // VIP counter not at this slot
    [InlineData(2, 1, "Levels/VipLevel1_vip")]
    [InlineData(42, 11, "Levels/VipLevel11_vip")]
    [InlineData(46, 12, "Levels/L46")]             // after the eleventh, no more VIP levels
    [InlineData(2, 0, "Levels/L2")]
    public void Next_level_honours_vip_slots_and_wraps(int level, int vip, string expected)
    {
        AssetManager.SetLevelList(Listed(120));
        Assert.Equal(expected, AssetManager.NextLevelPath(level, vip));
    }

    [Fact]
    public void Get_level_loads_the_template_of_the_profiles_next_level()
    {
        AssetManager.SetLevelList(Listed(3));
        foreach (var path in new[] { "Levels/L1", "Levels/L2", "Levels/L3", "Levels/VipLevel1_vip" })
            Rt.Resources.RegisterTemplate(path, parent => new GameObject(path, parent));
        var p = NewProfile();
        p.Level = 2;
        // The new profile's VIP counter is untouched, so the first VIP level takes slot 2; raising
        // the counter to 2 frees that slot for L2.
        Assert.Equal("Levels/VipLevel1_vip", AssetManager.GetLevel()!.Name);
        p.VipLevel = 2;
        Assert.Equal("Levels/L2", AssetManager.GetLevel()!.Name);
        p.Level = 4;
        Assert.Equal("Levels/L1", AssetManager.GetLevel()!.Name);
    }

    [Fact]
    public void Empty_level_list_without_a_vip_level_logs_and_yields_none()
    {
        AssetManager.SetLevelList(new List<string>());
        // Level 3 is no VIP slot, so the choice falls to the empty list, where wrapping by its
        // count would divide by zero.
        Assert.Null(AssetManager.NextLevelPath(3, 1));
        Assert.True(LogLines.Contains("lists no level"));
    }

    [Fact]
    public void The_shipped_level_order_and_progress_ranges_load()
    {
        // The list is static and other tests replace it, so it is read again first.
        AssetManager.ReloadLevelList();
        Assert.Equal(50, AssetManager.LevelList.Count);
        Assert.Equal("Levels/Piping01", AssetManager.LevelList[0]);
        Assert.Equal("Levels/Fill01", AssetManager.LevelList[2]);
        var am = AssetManager.Instance!;
        Assert.Equal(1, am.CurrentProgress(1)!.levelStart);
        Assert.Equal(9, am.CurrentProgress(16)!.levelStart);
        Assert.Null(am.CurrentProgress(0));
        Assert.Equal(AssetManager.VipLevelNames.Length, AssetManager.VipClients.Length);
        Assert.All(AssetManager.VipLevelNames, n => Assert.EndsWith("_vip", n));
    }

    [Fact]
    public void Brush_texture_is_made_once_switched_off_and_parked()
    {
        // Counts template runs, since the same reference alone would not reveal a second copy that
        // was built and dropped.
        int built = 0;
        Rt.Resources.RegisterTemplate(AssetManager.BrushTexturePath, parent => { built++; return new GameObject("Brush", parent); });
        var a = AssetManager.BrushTexture!;
        Assert.Same(a, AssetManager.BrushTexture);
        Assert.Equal(1, built);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1000f, a.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Sprinkle_preview_presets_past_the_end_are_none()
    {
        Rt.Resources.RegisterTemplate("SprinklesPreviewPreset/0", parent => new GameObject("P0", parent));
        Rt.Resources.RegisterTemplate("SprinklesPreviewPreset/1", parent => new GameObject("P1", parent));
        var am = AssetManager.Instance!;
        Assert.Equal("P1", am.GetSprinklesPreviewPreset(1)!.Name);
        Assert.Null(am.GetSprinklesPreviewPreset(2));
    }
}
