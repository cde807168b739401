using System.Globalization;
using System.Reflection;
using System.Text.Json;
using LaceStep.Engine.Storage;

namespace LaceStep.Publisher;

/// <summary>
/// Reads the kit's optional settings files into their classes, field by field, so that each
/// problem can be told to the player by its entry: a misspelt or unknown entry, or a value of the
/// wrong kind, is named and skipped while everything else in the file still applies.
/// </summary>
internal static class SettingsJson
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Fills <paramref name="target"/> from the file at <paramref name="path"/>. Returns false when
    /// the file is absent or unusable as a whole; every problem is added to <paramref name="problems"/>.
    /// With <paramref name="secret"/> no value from the file is ever repeated; <paramref name="otherwise"/>
    /// says what happens when the file cannot be used at all.
    /// </summary>
    public static bool TryFill(string path, object target, List<string> problems, string otherwise, bool secret = false)
    {
        var read = RegularFile.Read(path);
        if (read.Outcome == FileReadOutcome.Missing)
        {
            return false;
        }

        if (read.Outcome == FileReadOutcome.Unreadable)
        {
            problems.Add($"it cannot be read ({read.Problem}); {otherwise}");
            return false;
        }

        try
        {
            // A byte-order mark, which some editors put first, is not part of the JSON.
            int start = read.Contents.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            using var document = JsonDocument.Parse(read.Contents.AsMemory(start), s_options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"it should hold one object of named entries, {{ ... }}; {otherwise}");
                return false;
            }

            Fill(target, document.RootElement, "", problems, secret);
            Summarise(problems);
            return true;
        }
        catch (JsonException ex)
        {
            problems.Add($"it is not valid JSON (line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}); {otherwise}");
            return false;
        }
    }

    private static void Fill(object target, JsonElement source, string prefix, List<string> problems, bool secret)
    {
        var fields = target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
        int number = 0;
        foreach (var entry in source.EnumerateObject())
        {
            number++;
            string entryName;
            try
            {
                entryName = entry.Name;
            }
            catch (InvalidOperationException)
            {
                problems.Add($"entry {number}{(prefix.Length > 0 ? $" of \"{prefix.TrimEnd('.')}\"" : "")} has a name that is not valid text, and is ignored");
                continue;
            }

            string name = prefix + FileProblem.Printable(entryName);
            var field = Array.Find(fields, f => f.Name == entryName);
            if (field is null)
            {
                var near = Array.Find(fields, f => string.Equals(f.Name, entryName, StringComparison.OrdinalIgnoreCase));
                problems.Add(near is not null
                    ? $"unknown entry \"{name}\" is ignored (did you mean \"{prefix}{near.Name}\"?)"
                    : $"unknown entry \"{name}\" is ignored (known entries: {string.Join(", ", fields.Select(f => prefix + f.Name))})");
                continue;
            }

            var value = entry.Value;
            var type = field.FieldType;
            object? read = null;
            string expected;
            if (type == typeof(int))
            {
                expected = "a whole number";
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
                {
                    read = i;
                }
            }
            else if (type == typeof(float))
            {
                expected = "a number";
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    read = f;
                }
            }
            else if (type == typeof(bool))
            {
                expected = "true or false";
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    read = value.GetBoolean();
                }
            }
            else if (type == typeof(string))
            {
                expected = "text in quotes";
                if (value.ValueKind == JsonValueKind.String)
                {
                    try
                    {
                        read = value.GetString();
                    }
                    catch (InvalidOperationException)
                    {
                        problems.Add($"\"{name}\" holds text that is not valid text (not Unicode); {(secret ? "it is left empty" : $"the default {Default(field.GetValue(target))} is used")}");
                        continue;
                    }
                }
            }
            else
            {
                expected = "an object of named entries, { ... }";
                if (value.ValueKind == JsonValueKind.Object)
                {
                    var inner = field.GetValue(target) ?? Activator.CreateInstance(type)!;
                    Fill(inner, value, name + ".", problems, secret);
                    read = inner;
                }
            }

            if (read is not null)
            {
                field.SetValue(target, read);
                continue;
            }

            string found = secret ? Kind(value) : Shown(value);
            string fallback = secret ? "it is left empty"
                : expected.StartsWith("an object", StringComparison.Ordinal) ? "its defaults are used"
                : $"the default {Default(field.GetValue(target))} is used";
            problems.Add($"\"{name}\" should be {expected}, not {found}; {fallback}");
        }
    }

    /// <summary>The first few problems stay, the rest are counted in one more line: a file of a thousand bad entries is not a thousand warnings.</summary>
    private static void Summarise(List<string> problems, int shown = 5)
    {
        if (problems.Count > shown + 1)
        {
            int more = problems.Count - shown;
            problems.RemoveRange(shown, more);
            problems.Add($"and {more} more problems in the file");
        }
    }

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "true or false",
    };

    private static string Shown(JsonElement value)
    {
        if (value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
        {
            return Kind(value);
        }

        string text;
        try
        {
            text = value.GetRawText();
        }
        catch (InvalidOperationException)
        {
            return Kind(value);
        }

        return FileProblem.Printable(text);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in messages whatever the system language, so 2.5
    /// never appears as 2,5. Bool has its own case because it is not IFormattable and should read
    /// as JSON spells it.
    /// </summary>
    private static string Default(object? value) => value switch
    {
        null => "(none)",
        string s => $"\"{s}\"",
        float f => f.ToString(CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => "",
    };
}
