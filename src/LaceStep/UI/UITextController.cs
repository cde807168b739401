/*
 * Static page calls reach the titles through the instance whose Awake ran last, and each call sets
 * both titles, so it turns on at most one.
 */
using LaceStep.Engine.Core;

namespace LaceStep.UI;

/// <summary>Switches the victory and defeat titles on and off for the pages.</summary>
public sealed class UITextController : Component
{
    private static UITextController? _instance;

    internal GameObject? _defeat;
    internal GameObject? _victory;

    protected override void Awake() => _instance = this;

    public static void VictoryPageOpen() => Show(defeat: false, victory: true);

    public static void DefeatPageOpen() => Show(defeat: true, victory: false);

    public static void GamePageOpen() => Show(defeat: false, victory: false);

    private static void Show(bool defeat, bool victory)
    {
        var c = _instance;
        // Before any Awake, or after ResetStatics, a page call does nothing and is not replayed
        // later.
        if (c is null)
        {
            return;
        }

        c._defeat?.SetActive(defeat);
        c._victory?.SetActive(victory);
    }

    internal static void ResetStatics() => _instance = null;
}
