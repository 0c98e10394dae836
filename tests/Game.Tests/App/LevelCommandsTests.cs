/*
 * Runs the level-checking and level-listing commands and compares their exit codes and printed
 * lines. Run parses the option, hands LevelCommands.Run a StringWriter and returns the code with
 * the trimmed, non-empty lines. Tests that need faults copy the content under the temp folder,
 * damage single files there and pass the copy as the content root, so the shipped files stay
 * untouched.
 */
using Engine;
using Pavo;
using Pavo.App;

namespace Game.Tests.App;

/// <summary><c>--check-levels</c> and <c>--list-levels</c> on the shipped content and on a damaged copy of it.</summary>
public sealed class LevelCommandsTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cake-levelcmd-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The runtime goes before the folder, because the data directory given to the commands
        // lies inside it. The existence check covers a run that never created the folder.
        Runtime.DestroyCurrent();
        if (Directory.Exists(_temp)) Directory.Delete(_temp, true);
    }

    private static string ContentRoot() => ResourceStore.FindContentRoot()!;

    private (int Code, string[] Lines) Run(string option, string? contentRoot = null)
    {
        var output = new StringWriter();
        var cmd = CommandLine.Parse(new[] { option, "--data-dir", Path.Combine(_temp, "data") });
        Assert.Null(cmd.Error);
        int code = LevelCommands.Run(cmd, output, contentRoot);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    private string CopyOfContent() => Game.Tests.Framework.ContentCopy.Make(Path.Combine(_temp, "content"));

    [Fact]
    public void CheckLevels_PassesTheShippedLevels()
    {
        var (code, lines) = Run("--check-levels");
        Assert.Equal(0, code);
        Assert.EndsWith("no faults", Assert.Single(lines));
    }

    [Fact]
    public void CheckLevels_OnABrokenCopy_ExitsOneNamingEachFileAndField()
    {
        var root = CopyOfContent();
        var levels = Path.Combine(root, "Levels");
        var first = Path.Combine(levels, "Piping01.json");
        // The replacement depends on the JSON's exact spacing: with no match the file is written
        // back unchanged and the expected fault does not appear.
        File.WriteAllText(first, File.ReadAllText(first).Replace("\"shape\": \"round\"", "\"shape\": \"cube\""));
        File.Delete(Path.Combine(levels, "Piping02.json"));

        var (code, lines) = Run("--check-levels", root);

        Assert.Equal(1, code);
        Assert.Contains("Level file 'Piping01.json': field 'layers[0].mesh.shape': must be one of round, square", lines);
        Assert.Contains(lines, l => l.Contains("level 2 'Levels/Piping02' has no level file", StringComparison.Ordinal));
        // One fault for the bad shape and one for the deleted file; the summary is the last line
        // printed.
        Assert.EndsWith("2 fault(s)", lines[^1]);
    }

    [Fact]
    public void CheckLevels_NamesAMissingVipLevel_AndOneThatIsNotMarkedVip()
    {
        var root = CopyOfContent();
        var levels = Path.Combine(root, "Levels");
        File.Delete(Path.Combine(levels, "VipLevel3_vip.json"));
        var fifth = Path.Combine(levels, "VipLevel5_vip.json");
        // This file stays readable and has only a wrong type, so it takes a different check from
        // the deleted level 3.
        File.WriteAllText(fifth, File.ReadAllText(fifth).Replace("\"type\": \"Vip\"", "\"type\": \"Origin\""));

        var (code, lines) = Run("--check-levels", root);

        Assert.Equal(1, code);
        Assert.Contains("VIP level 3 'Levels/VipLevel3_vip' has no level file", lines);
        Assert.Contains("Level file 'VipLevel5_vip.json': field 'type': must be Vip for VIP level 5", lines);
        Assert.EndsWith("2 fault(s)", lines[^1]);
    }

    [Fact]
    public void ListLevels_GivesEachLevelsToolsInPlayOrder_AndMarksARejectedOne()
    {
        var root = CopyOfContent();
        var broken = Path.Combine(root, "Levels", "Piping03.json");
        File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"format\": 1", "\"format\": 2"));

        var (code, lines) = Run("--list-levels", root);

        // Listing succeeds even with a rejected level in the list, whereas checking exits with 1
        // on a fault.
        Assert.Equal(0, code);
        // The play order comes from the table: the header row and blank lines are dropped, and the
        // second column holds the level's name. The first data row must match the line that starts
        // with "level 1" and that name.
        var order = File.ReadAllLines(Path.Combine(root, "Tables", "LevelsMulti.csv")).Skip(1).Where(l => l.Length > 0).ToList();
        Assert.Equal(order.Count, lines.Count(l => l.StartsWith("level ", StringComparison.Ordinal)));
        for (int i = 0; i < order.Count; i++)
            Assert.StartsWith($"level {i + 1} {order[i].Split(',')[1]} ", lines[i]);
        Assert.Contains(lines, l => l.EndsWith(" Piping05 StrokeManual,StrokeAuto,PhotoManual", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" Piping03 " + LevelListing.Rejected, StringComparison.Ordinal));
        // Covers VIP lines too. The comma before PhotoManual means that at least one other tool
        // comes ahead of it.
        Assert.All(lines.Where(l => !l.EndsWith(LevelListing.Rejected, StringComparison.Ordinal)), l => Assert.EndsWith(",PhotoManual", l));
        // Then every VIP level, by its number.
        var vips = lines.Where(l => l.StartsWith("vip ", StringComparison.Ordinal)).ToList();
        // Compares the first three words of each line: index 2, "Levels/VipLevel3_vip", must read
        // "vip 3 VipLevel3_vip".
        Assert.Equal(AssetManager.VipLevelNames.Select((n, i) => $"vip {i + 1} {n[(n.LastIndexOf('/') + 1)..]}"), vips.Select(l => string.Join(' ', l.Split(' ').Take(3))));
    }
}
