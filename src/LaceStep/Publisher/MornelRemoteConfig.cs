namespace LaceStep.Publisher;

/// <summary>The remote configuration as delivered by the kit.</summary>
public sealed class MornelRemoteConfig
{
    public MornelGameConfig game_settings = new();
}
