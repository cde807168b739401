/*
 * Checks the trial a screenshot path gets before use: Screenshot.Problem answers null for a path
 * that can be written, after making its folder, and otherwise gives the reason in words. Each test
 * works in its own temporary folder.
 */
using LaceStep.Desktop;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Desktop;

public class ScreenshotTests
{
    [Theory]
    [InlineData("shots", "that is a folder")]
    [InlineData("file/shot.png", "file is a file, not a folder")]
    [InlineData("file/deeper/shot.png", "file is a file, not a folder")]
    public void A_screenshot_path_that_cannot_be_written_says_why(string relative, string reason)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("shots"));
        File.WriteAllText(dir.File("file"), "x");

        string? problem = Screenshot.Problem(dir.File(relative));

        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
        // The message has to speak of the path that was asked for, not of a temporary name
        // carrying this ending.
        Assert.DoesNotContain(Screenshot.TemporaryEnding, problem);
    }

    [Fact]
    public void A_writable_path_makes_its_folder_and_leaves_no_file_behind()
    {
        using var dir = new TempFolder();
        string shot = dir.File(Path.Combine("new", "shot.png"));

        Assert.Null(Screenshot.Problem(shot));
        Assert.True(Directory.Exists(dir.File("new")));
        Assert.Empty(Directory.GetFileSystemEntries(dir.File("new")));
    }
}
