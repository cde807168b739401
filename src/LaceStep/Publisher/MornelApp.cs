using LaceStep.Engine.Diagnostics;

namespace LaceStep.Publisher;

/// <summary>
/// Configures the kit before the first scene. The application and attribution keys are settings,
/// not part of the code: they come from the environment (LACESTEP_APP_KEY,
/// LACESTEP_ATTRIBUTION_KEY) or from "publisher.json" in the data folder, and are never logged.
/// </summary>
public static class MornelApp
{
    public const string SettingsFile = "publisher.json";
    public const string AppKeyVariable = "LACESTEP_APP_KEY";
    public const string AttributionKeyVariable = "LACESTEP_ATTRIBUTION_KEY";

    public static void init()
    {
        var config = new MornelConfig();
        var (appKey, attributionKey) = ReadKeys(Mornel.DataFolder);
        config.appKey = appKey;
        config.attributionApiKey = attributionKey;
        Mornel.init(config);
    }

    internal static (string AppKey, string AttributionKey) ReadKeys(string? dataFolder)
    {
        string appKey = "";
        string attributionKey = "";
        if (dataFolder is not null)
        {
            // Messages name the file and its entries only: the values are secrets.
            string path = Path.Combine(dataFolder, SettingsFile);
            var settings = new PublisherSettings();
            var problems = new List<string>();
            if (SettingsJson.TryFill(path, settings, problems, "the kit runs without keys", secret: true))
            {
                appKey = settings.appKey;
                attributionKey = settings.attributionApiKey;
            }

            foreach (string problem in problems)
            {
                Log.Warning($"publisher settings file {path}: {problem}");
            }
        }

        appKey = Environment.GetEnvironmentVariable(AppKeyVariable) is { Length: > 0 } a ? a : appKey;
        attributionKey = Environment.GetEnvironmentVariable(AttributionKeyVariable) is { Length: > 0 } b ? b : attributionKey;
        if (appKey.Length > 0 && !IsAppKey(appKey))
        {
            Log.Warning("the application key is not 7 lower-case letters; the kit receives it as it is");
        }

        if (attributionKey.Length > 0 && !IsAttributionKey(attributionKey))
        {
            Log.Warning("the attribution key is not 32 upper-case letters and digits; the kit receives it as it is");
        }

        return (appKey, attributionKey);
    }

    private static bool IsAppKey(string key) => key.Length == 7 && key.All(c => c is >= 'a' and <= 'z');

    private static bool IsAttributionKey(string key) => key.Length == 32 && key.All(c => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9'));

    /// <summary>The entries of the settings file, named as the file has them.</summary>
    private sealed class PublisherSettings
    {
        public string appKey = "";
        public string attributionApiKey = "";
    }
}
