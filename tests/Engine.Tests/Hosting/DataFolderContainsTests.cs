/*
 * Checks that DataFolder.Contains judges the resolved location of a path and not its spelling, so
 * ".." steps count by where they lead and a sibling sharing the name prefix is refused.
 */
using Engine.Storage;

namespace Engine.Tests.Hosting;

public class DataFolderContainsTests
{
    [Theory]
    [InlineData("cake.png", true)]
    [InlineData("Screenshots/a.png", true)]
    [InlineData("Screenshots/../cake.png", true)]
    [InlineData("../cake.png", false)]            // climbs out
    [InlineData("../data-evil/cake.png", false)]  // a sibling whose name starts the same
    [InlineData("", false)]
    [InlineData(".", false)]                      // the folder itself
    [InlineData("/etc/passwd", false)]
    [InlineData("a\0b.png", false)]
    public void Only_paths_inside_the_folder_count(string relative, bool inside)
    {
        var folder = new DataFolder(Path.Combine(Path.GetTempPath(), "data"));
        // Empty and rooted inputs are passed as they are. Joining an empty string would yield the
        // folder itself and so test a different case.
        string path = relative.Length == 0 || Path.IsPathRooted(relative) ? relative : Path.Combine(folder.Path, relative);
        Assert.Equal(inside, folder.Contains(path));
    }
}
