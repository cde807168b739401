/*
 * Checks, on real folders in a temporary place, that data comes from Contents/Resources when the
 * program sits in Contents/MacOS of a .app folder and that folder exists, and otherwise from
 * Resources beside the program.
 */
using LaceStep.Desktop;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Desktop;

public class ShippedFilesTests
{
    [Fact]
    public void In_a_macos_bundle_the_data_and_font_are_in_contents_resources_else_beside_the_program()
    {
        using var folder = new TempFolder();
        string macOS = Path.Combine(folder.Path, "LaceStep.app", "Contents", "MacOS") + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(macOS);
        Assert.Equal(Path.Combine(macOS, "Resources"), ShippedFiles.DataIn(macOS)); // no Contents/Resources yet

        string resources = Path.Combine(folder.Path, "LaceStep.app", "Contents", "Resources");
        Directory.CreateDirectory(resources);
        Assert.Equal(resources, ShippedFiles.DataIn(macOS));
        // The same folder without its trailing separator must give the same answer.
        Assert.Equal(resources, ShippedFiles.BundleResources(macOS.TrimEnd(Path.DirectorySeparatorChar)));

        string plain = Path.Combine(folder.Path, "Contents", "MacOS");
        Directory.CreateDirectory(Path.Combine(folder.Path, "Contents", "Resources"));
        Assert.Null(ShippedFiles.BundleResources(plain)); // not inside a .app
        // The test run itself is not in a bundle.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), ShippedFiles.Data);
    }
}
