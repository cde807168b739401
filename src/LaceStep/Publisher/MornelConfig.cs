namespace LaceStep.Publisher;

/// <summary>What the kit is configured with. The keys are secrets: never logged or shown.</summary>
public sealed class MornelConfig
{
    public string appKey = "";
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";
    public string attributionApiKey = "";

    /// <summary>Keys are left out, so a config that ends up in a log line gives nothing away.</summary>
    public override string ToString() =>
        $"MornelConfig(appKey: {Redact(appKey)}, attributionApiKey: {Redact(attributionApiKey)})";

    private static string Redact(string key) => string.IsNullOrEmpty(key) ? "none" : "set";
}
