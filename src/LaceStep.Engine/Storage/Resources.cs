namespace LaceStep.Engine.Storage;

/// <summary>The current runtime's resources, for game code.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Core.Runtime.Require().Resources.Load<T>(path);
}
