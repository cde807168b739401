/*
 * Copies a whole folder tree into another place, so that a test can edit the copy while the
 * resources beside the test assembly stay as built.
 */
namespace LaceStep.Tests.Support;

/// <summary>Copies of the shipped designer data that a test may edit.</summary>
public static class ResourceCopy
{
    public static readonly string ShippedRoot = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static void Shipped(string to) => Tree(ShippedRoot, to);

    public static void Tree(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        // File.Copy creates no folders and throws on an existing target, hence this order.
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
