using System.Text.RegularExpressions;

namespace Game.Tests.Steps;

/// <summary>
/// The steps reach the play only through their context, and the play code names no member as a string: a
/// rename must break the build, not a level. Checked on the source tree the tests were built from.
/// </summary>
public class StepBoundaryTests
{
    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CakeStudio.sln"))) return Path.Combine(dir.FullName, "src", "Game");
        throw new DirectoryNotFoundException("the source tree is not above the test binaries");
    }

    private static IEnumerable<(string File, int Line, string Text)> Matches(string folder, Regex pattern, params string[] except)
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SourceRoot(), folder), "*.cs", SearchOption.AllDirectories))
        {
            if (except.Contains(Path.GetFileName(file))) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (pattern.IsMatch(lines[i])) yield return (Path.GetRelativePath(SourceRoot(), file), i + 1, lines[i].Trim());
        }
    }

    private static readonly Regex ControllerGlobal = new(@"\bGameplay\s*\.\s*Instance\b");

    // Member lookups by name: type.GetField("x"), GetMethod(...), InvokeMember, and the like.
    private static readonly Regex ByName = new(@"\.\s*(GetField|GetFields|GetMethod|GetMethods|GetProperty|GetProperties|GetMember|GetMembers|InvokeMember|GetEvent)\s*\(");

    [Fact]
    public void Steps_never_reach_for_the_controller_global()
    {
        Assert.Empty(Matches("Steps", ControllerGlobal));
    }

    [Theory]
    [InlineData("Steps")]
    [InlineData("Play")]
    public void Play_code_calls_no_member_by_name(string folder)
    {
        // The level schema lists the fields marked authored, which level files set by their names; that is its job.
        Assert.Empty(Matches(folder, ByName, "AuthoredFields.cs"));
    }

    [Fact]
    public void The_scan_sees_the_patterns_it_forbids()
    {
        Assert.Matches(ControllerGlobal, "var gp = Gameplay.Instance;");
        Assert.Matches(ByName, "c.GetType().GetMethod(\"ReloadSkin\", Type.EmptyTypes)");
        Assert.Matches(ByName, "step.GetType().GetField(\"bonus\")");
        Assert.DoesNotMatch(ByName, "var field = GetFieldValue(x);");
        Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(SourceRoot(), "Steps"), "*.cs", SearchOption.AllDirectories));
    }
}
