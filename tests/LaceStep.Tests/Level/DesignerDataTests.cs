/*
 * Checks that a mistake in a designer JSON file stops the boot with a ResourceException that
 * points at the file and entry. BootWith copies the shipped Resources tree into a temporary
 * folder, edits one file with regular expressions and boots a headless game over the copy, leaving
 * the shipped files as they were. The theory pairs an edit with the start of its expected message,
 * and the last test makes an edit that has to load. Patterns quote shipped text and messages quote
 * entry numbers, so a change to the shipped data may need one here.
 */
using System.Text.RegularExpressions;
using LaceStep.App;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Storage;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Level;

/// <summary>Bad designer files stop the start with one message naming the file and the entry.</summary>
public class DesignerDataTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Resources");

    private static void CopyTree(string from, string to)
    {
        // Folders come first, since File.Copy does not create a missing one.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to));
        }

        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to));
        }
    }

    /// <summary>Boots the game over the shipped data with one file edited by a text replacement.</summary>
    private static void BootWith(string resource, string pattern, string replacement, params string[] more)
    {
        using var root = new TempFolder();
        CopyTree(Shipped, root.Path);
        string file = Path.Combine(root.Path, resource + ".json");
        string text = File.ReadAllText(file);
        // Replaces each match, not just the first, and the pattern is a regular expression, so
        // literal brackets need escaping.
        string edited = Regex.Replace(text, pattern, replacement);
        for (int i = 0; i + 1 < more.Length; i += 2)
        {
            edited = Regex.Replace(edited, more[i], more[i + 1]);
        }

        // A pattern that no longer matches the shipped data would boot the unedited game; this
        // makes the test fail at the cause.
        Assert.NotEqual(text, edited);
        File.WriteAllText(file, edited);

        // Data loaded by an earlier test lives in statics and would otherwise outlast it into this
        // boot.
        GameStatics.ResetAll();
        var host = new HeadlessHost(new RuntimeOptions
        {
            Log = new GameLog { EchoToStandardError = false },
            Store = new MemoryKeyValueStore(),
            ResourceRoot = root.Path,
        });
        GameBoot.Start(host.Runtime);
    }

    /// <summary>
    /// A pattern such as \[[^\]]*\] runs from an opening bracket to the first closing one, which
    /// takes in a whole list as long as it has no nested list. Entry numbers count from 0:
    /// appending 'Apple' after 'ShitCrashEffect' makes it ObjectsInPool[8]. Emptying HardChunks is
    /// reported on the row that draws from it, and a platform at 14 with length 4.25 ends at 18.25,
    /// beyond the slot's 18.
    /// </summary>
    [Theory]
    [InlineData("ScriptableObjects/ChunkStorage", "\"Easy.Steps\"", "\"Easy.Stepz\"",
        "Resources/ScriptableObjects/ChunkStorage.json: EasyChunks[1]: no chunk template named 'Easy.Stepz'")]
    [InlineData("ScriptableObjects/ChunkStorage", "\"Hard.Needles\"", "\"Apple\"",
        "Resources/ScriptableObjects/ChunkStorage.json: HardChunks[4]: template 'Apple' is not a chunk")]
    [InlineData("ScriptableObjects/ChunkStorage", "\"LevelLength\": 3, \"Easy\": 70", "\"LevelLength\": -3, \"Easy\": 70",
        "Resources/ScriptableObjects/ChunkStorage.json: Complexity[2].LevelLength: may not be negative, found -3")]
    [InlineData("ScriptableObjects/ChunkStorage", "\"Middle\": 30, \"Hard\": 0", "\"Middle\": -30, \"Hard\": 0",
        "Resources/ScriptableObjects/ChunkStorage.json: Complexity[2].Middle: may not be negative, found -30")]
    [InlineData("ScriptableObjects/ChunkStorage", "\"HardChunks\": \\[[^\\]]*\\]", "\"HardChunks\": []",
        "Resources/ScriptableObjects/ChunkStorage.json: Complexity[5].Hard: draws 20% from HardChunks, which holds no templates")]
    [InlineData("ScriptableObjects/ChunkStorage", "\"Complexity\": \\[[^\\]]*\\]", "\"Complexity\": []",
        "Resources/ScriptableObjects/ChunkStorage.json: Complexity: the difficulty table has no rows")]
    [InlineData("ScriptableObjects/ColorSettings", "\"ColorDatas\": \\[[^\\]]*\\]", "\"ColorDatas\": []",
        "Resources/ScriptableObjects/ColorSettings.json: ColorDatas: the theme list is empty")]
    [InlineData("ScriptableObjects/ColorSettings", "\"PlatformMaterial\": \"Platform\"", "\"PlatformMaterial\": \"Platfrom\"",
        "Resources/ScriptableObjects/ColorSettings.json: PlatformMaterial: no shared material named 'Platfrom'")]
    [InlineData("ScriptableObjects/PoolObjectsStorage", "\"ShitCrashEffect\"", "\"ShitCrashEffect\", \"Apple\"",
        "Resources/ScriptableObjects/PoolObjectsStorage.json: ObjectsInPool[8] 'Apple': type Apple is already registered by entry [3] 'Apple'")]
    [InlineData("ScriptableObjects/PoolObjectsStorage", "\"DeadCollider\"", "\"DeathCollider\"",
        "Resources/ScriptableObjects/PoolObjectsStorage.json: ObjectsInPool[2]: no template named 'DeathCollider'")]
    [InlineData("Level/Chunks", "\"From\": 5.5, \"Length\": 3.5", "\"From\": 4, \"Length\": 3.5",
        "Resources/Level/Chunks.json: Chunks[0] 'Easy.Meadow'.Platforms[1]: starts at 4, before the platform before it ends at 4.5")]
    [InlineData("Level/Chunks", "\"From\": 14, \"Length\": 3.25", "\"From\": 14, \"Length\": 4.25",
        "Resources/Level/Chunks.json: Chunks[0] 'Easy.Meadow'.Platforms[3]: ends at 18.25, past the slot's length of 18")]
    [InlineData("Level/Chunks", "\"Name\": \"Easy.Steps\"", "\"Name\": \"Easy.Meadow\"",
        "Resources/Level/Chunks.json: Chunks[1] 'Easy.Meadow': the name is already used by Chunks[0]")]
    public void A_bad_designer_file_stops_the_start_naming_the_file_and_the_entry(string resource, string pattern, string replacement, string message)
    {
        var error = Assert.Throws<ResourceException>(() => BootWith(resource, pattern, replacement));
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void A_set_that_no_row_draws_from_may_be_empty()
    {
        // The first pair leaves one row with a hard share of 0 and the second empties the hard
        // set. In the theory the same empty set is an error, because a shipped row draws 20% from
        // it.
        BootWith("ScriptableObjects/ChunkStorage", "\"Complexity\": \\[[^\\]]*\\]",
            "\"Complexity\": [{ \"LevelLength\": 2, \"Easy\": 50, \"Middle\": 50, \"Hard\": 0 }]",
            "\"HardChunks\": \\[[^\\]]*\\]", "\"HardChunks\": []");
        Assert.Empty(LaceStep.Level.ChunkStorage.GetHardChunks);
    }
}
