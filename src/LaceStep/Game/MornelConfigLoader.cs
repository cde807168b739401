using System.Collections;
using LaceStep.Engine.Core;
using LaceStep.Engine.Routines;
using LaceStep.Engine.Storage;
using LaceStep.Publisher;

namespace LaceStep.Game;

/// <summary>
/// Waits, across scene loads, until the kit has initialised, then stores its remote setting
/// "other_param" and ends itself. It has no time limit: a kit that never gets ready is polled for
/// the rest of the run.
/// </summary>
public sealed class MornelConfigLoader : Component
{
    public const string ObjectName = "#MornelConfigLoader";
    public const string KeyOtherParam = "other_param";
    public const float PollSeconds = 0.5f;

    private readonly WaitForSeconds _poll = new(PollSeconds);

    /// <summary>Called once the setting is stored; nothing in the game sets it.</summary>
    public static Action? OnLoad { get; set; }

    /// <summary>Makes the loader's object, kept across scene loads.</summary>
    public static MornelConfigLoader Create()
    {
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<MornelConfigLoader>();
    }

    protected override void Start() => StartRoutine(Wait());

    private IEnumerator Wait()
    {
        while (true)
        {
            yield return _poll;
            if (Mornel.initializedProgress >= 1f)
            {
                break;
            }
        }

        OtherParam();
        OnLoad?.Invoke();
        WorkComplete();
    }

    public static void OtherParam()
    {
        Prefs.SetFloat(KeyOtherParam, Mornel.remoteConfig.game_settings.other_param);
        Prefs.Save();
    }

    public void WorkComplete() => GameObject.Destroy(GameObject);

    internal static void ResetStatics() => OnLoad = null;
}
