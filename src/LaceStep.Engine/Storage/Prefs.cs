/*
 * Forwards game code's reads and writes to the store of the current runtime. The store is looked
 * up again on each call and not kept here, so a call goes to whichever runtime Require returns
 * then.
 */
namespace LaceStep.Engine.Storage;

/// <summary>The current runtime's key-value store, for game code.</summary>
public static class Prefs
{
    private static IKeyValueStore Store => Core.Runtime.Require().Store;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    internal static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    internal static bool HasKey(string key) => Store.HasKey(key);

    public static bool Save() => Store.Save();
}
