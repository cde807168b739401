using System.Text.RegularExpressions;

namespace LaceStep.Tests.Architecture;

/// <summary>
/// The game's folders are layers: a folder may import the folders below it, never one above.
/// Every folder is its namespace (<c>LaceStep.&lt;Folder&gt;</c>), so reading each file's
/// <c>using LaceStep.X</c> lines and <c>LaceStep.X.</c> names shows what it imports.
/// </summary>
public partial class FolderDirectionTests
{
    // The layers, bottom to top. Rank 0 imports no game folder at all; rank 1 folders import each
    // other freely (their static events join them both ways); rank 2 folders import ranks 0-1 but
    // not each other; the start-up on top wires everything.
    private static readonly Dictionary<string, int> Ranks = new(StringComparer.Ordinal)
    {
        ["Core"] = 0,
        ["Publisher"] = 0,
        ["Game"] = 1,
        ["Level"] = 1,
        ["Sneakers"] = 1,
        ["Presentation"] = 1,
        ["UI"] = 1,
        ["Content"] = 2,
        ["Play"] = 2,
        ["App"] = 3,
    };

    [Fact]
    public void Every_folder_of_the_game_imports_only_folders_below_it()
    {
        string source = Path.Combine(RepositoryRoot(), "src", "LaceStep");
        var folders = Directory.GetDirectories(source).Select(Path.GetFileName).OfType<string>()
            .Where(name => name is not ("bin" or "obj") && Directory.EnumerateFiles(Path.Combine(source, name), "*.cs", SearchOption.AllDirectories).Any())
            .ToHashSet(StringComparer.Ordinal);
        var faults = new List<string>();
        int files = 0;
        foreach (string file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(source, file).Replace('\\', '/');
            string[] parts = relative.Split('/');
            if (parts[0] is "bin" or "obj")
            {
                continue;
            }

            files++;
            if (parts.Length == 1)
            {
                faults.Add($"{relative}: sits outside every folder");
                continue;
            }

            string folder = parts[0];
            if (!Ranks.TryGetValue(folder, out int rank))
            {
                faults.Add($"{relative}: folder {folder} has no rank in the table");
                continue;
            }

            string text = File.ReadAllText(file);
            string expected = "LaceStep." + string.Join('.', parts[..^1]);
            var declared = NamespaceLine().Match(text);
            if (!declared.Success || declared.Groups[1].Value != expected)
            {
                faults.Add($"{relative}: namespace {(declared.Success ? declared.Groups[1].Value : "(none)")}, its folder says {expected}");
            }

            string body = declared.Success ? text.Remove(declared.Index, declared.Length) : text;
            foreach (string imported in GameName().Matches(body).Select(m => m.Groups[1].Value).Distinct())
            {
                if (imported == folder || !(folders.Contains(imported) || Ranks.ContainsKey(imported)))
                {
                    continue; // its own folder, the engine, or not a folder of the game ("LaceStep.log")
                }

                if (!Ranks.TryGetValue(imported, out int importedRank))
                {
                    faults.Add($"{relative}: imports LaceStep.{imported}, a folder with no rank in the table");
                }
                else if (rank == 0)
                {
                    faults.Add($"{relative}: {folder} (rank 0) imports LaceStep.{imported}; rank 0 imports no game folder");
                }
                else if (importedRank > rank)
                {
                    faults.Add($"{relative}: {folder} (rank {rank}) imports LaceStep.{imported} (rank {importedRank}), a folder above it");
                }
                else if (rank == 2 && importedRank == 2)
                {
                    faults.Add($"{relative}: {folder} (rank 2) imports its neighbour LaceStep.{imported}");
                }
            }
        }

        Assert.True(files > 0, $"no source files under {source}");
        Assert.True(faults.Count == 0, "imports against the layers:\n" + string.Join('\n', faults));
    }

    private static string RepositoryRoot()
    {
        string? folder = AppContext.BaseDirectory;
        while (folder is not null && !File.Exists(Path.Combine(folder, "LaceStep.slnx")))
        {
            folder = Path.GetDirectoryName(folder);
        }

        Assert.NotNull(folder);
        return folder;
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // A using line (plain, static or aliased) or a qualified name: both start with LaceStep.X.
    [GeneratedRegex(@"(?<![\w.])(?:global::)?LaceStep\.(\w+)\b")]
    private static partial Regex GameName();
}
