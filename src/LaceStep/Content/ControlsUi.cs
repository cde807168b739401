/*
 * Builds the on-screen controls in code and ties them to a ControlsView. Build creates that view,
 * registers the control sprites, makes the pause, settings, toast and counter pages, then gives
 * the finish and lose pages their menus; BuildHud adds the two corner buttons and needs a view
 * passed in. Clicks go out to Controls, GamePause and GameSettings, while the view's fields lead
 * back to the parts that show the state. The row and button helpers add their own item to the
 * given menu, so the order of calls is the order of the menu.
 */
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.UI;
using LaceStep.UI;
using static LaceStep.Content.MainUi;

namespace LaceStep.Content;

/// <summary>
/// The on-screen controls of the main scene: the HUD's pause and sound buttons, the pause panel
/// with its buttons, the settings page, the toast and the frame time counter, each menu walkable
/// by keys with a focus ring. Laid out in the 1080 x 1920 reference space; panels and buttons are
/// nine-slice pictures, so their corners stay round at every size.
/// </summary>
public static class ControlsUi
{
    /// <summary>Side of the HUD's round buttons: 65 pixels at 540 x 960, well over a fingertip.</summary>
    public const float HudButtonSize = 130f;

    /// <summary>How far the HUD's buttons sit in from the top corners, to their middles.</summary>
    public const float HudButtonInset = 100f;

    /// <summary>
    /// Dark enough for texts and icons on the white and yellow buttons and the light panels;
    /// Backing repeats its red, green and blue, so a change of one usually wants the other.
    /// </summary>
    public static readonly Color Ink = new(0.13f, 0.14f, 0.2f);

    /// <summary>What a text on the changing sky sits on: dark enough for white text on every theme.</summary>
    public static readonly Color Backing = new(0.13f, 0.14f, 0.2f, 0.8f);

    /// <summary>
    /// Blue, so a focus ring stands apart from both the white and the yellow buttons it surrounds.
    /// </summary>
    private static readonly Color s_ring = new(0.1f, 0.55f, 1f);
    private static readonly Color s_white = Color.White;
    private static readonly Color s_yellow = new(1f, 0.8f, 0.24f);

    /// <summary>The HUD's pause button (top left) and sound button (top right), in the game page's safe area.</summary>
    public static void BuildHud(GameObject safeArea, ControlsView view)
    {
        // The anchor is the top left corner and y grows upwards, so the inset is added to x and
        // taken from y. With the middle 100 in and half a side being 65, the button's edge stays
        // 35 clear of the safe area's edge.
        var pause = RoundButton("PauseButton", safeArea, new Vector2(0f, 1f), new Vector2(HudButtonInset, -HudButtonInset), ControlSprites.Pause);
        // Only ever sets the pause; leaving it goes through Controls.Resume in the overlay.
        pause.Button.OnClick.Add(() => GamePause.SetPlayerPause(true));
        var sound = RoundButton("SoundButton", safeArea, new Vector2(1f, 1f), new Vector2(-HudButtonInset, -HudButtonInset), ControlSprites.SoundOn);
        sound.Button.OnClick.Add(Controls.ToggleSound);
        view._soundIcon = sound.Icon;
    }

    /// <summary>The pause overlay, the settings page, the toast and the counter, and the end pages' menus.</summary>
    public static ControlsView Build(GameObject root, FinishPage finish, LosePage lose)
    {
        // Comes first because the builders below name these sprites by string.
        ControlSprites.RegisterAll(Runtime.Require().Assets);
        var viewObject = new GameObject("Controls", root.Transform);
        var view = viewObject.AddComponent<ControlsView>();
        BuildPauseOverlay(root, view);
        BuildSettings(root, view);
        BuildToast(root, view);
        BuildCounter(root, view);
        // The end pages already exist with their buttons; they only gain a menu and a focus ring
        // here.
        view._finish = EndMenu(finish.GameObject, finish._nextLevelButton);
        view._lose = EndMenu(lose.GameObject, lose._restartButton);
        return view;
    }

    /// <summary>A dark rounded backing behind a text on the sky, drawn under the object's later children.</summary>
    public static Image AddBacking(GameObject parent, Vector2 size)
    {
        // Call this before adding the text, since later children are drawn over earlier ones.
        var go = Element("Backing", parent, new Vector2(0.5f), Vector2.Zero, size);
        var image = Sliced(go, ControlSprites.Pill, Backing, 40f);
        return image;
    }

    /// <summary>
    /// Rows hang from the panel's top edge by their middles, 150 apart and 120 high, which leaves
    /// gaps of 30. The last one, at -740, ends at -800, so 100 of the 900 high panel stay free
    /// below it; a further row needs a taller panel.
    /// </summary>
    private static void BuildPauseOverlay(GameObject root, ControlsView view)
    {
        var overlay = Page("PauseOverlay", root, 50);
        // The page is built in full but its canvas starts disabled, so nothing of it shows at the
        // start.
        overlay.GetComponent<Canvas>()!.Enabled = false;
        // Made before the panel so that it lies beneath it: a press beside the panel resumes the
        // game, a press on the panel does not.
        ClickableBackdrop(overlay, new Color(0.05f, 0.06f, 0.12f, 0.66f), Controls.Resume);
        var panel = Element("Panel", overlay, new Vector2(0.5f), new Vector2(0f, 0f), new Vector2(800f, 900f));
        PanelPicture(panel);
        var title = Element("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(760f, 160f));
        Label(title, "PAUSED", 130f, Ink);
        var menu = panel.AddComponent<Menu>();
        TextButton(menu, "ResumeButton", panel, -290f, "RESUME", s_yellow, Controls.Resume);
        // The text given here is only a starting value; the view holds the label so that it can
        // follow the sound setting.
        view._soundLabel = TextButton(menu, "SoundToggle", panel, -440f, ControlsView.SoundLabelOn, Color.White, Controls.ToggleSound).Label;
        TextButton(menu, "SettingsButton", panel, -590f, "SETTINGS", Color.White, Controls.OpenSettings);
        TextButton(menu, "RestartLevelButton", panel, -740f, "RESTART LEVEL", Color.White, Controls.RestartLevel);
        view._pause = menu;
        overlay.AddComponent<PauseOverlay>();
    }

    /// <summary>
    /// Uses the same 150 step as the pause panel, from -290 down to -1040. BACK stands apart at
    /// -1310 and ends at -1370, 70 above the bottom of the 1440 high panel, so one more row would
    /// fit at -1190 between them.
    /// </summary>
    private static void BuildSettings(GameObject root, ControlsView view)
    {
        var page = Page("SettingsPage", root, 60);
        var canvas = page.GetComponent<Canvas>()!;
        canvas.Enabled = false;
        // The view holds this canvas itself, whereas the pause page carries a PauseOverlay
        // component of its own.
        view._settingsCanvas = canvas;
        ClickableBackdrop(page, new Color(0.05f, 0.06f, 0.12f, 0.5f), () => Controls.Back());
        var panel = Element("Panel", page, new Vector2(0.5f), Vector2.Zero, new Vector2(920f, 1440f));
        PanelPicture(panel).Color = Color.White;
        var title = Element("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(860f, 140f));
        Label(title, "SETTINGS", 110f, Ink);
        var menu = panel.AddComponent<Menu>();

        view._music = SliderRow(menu, panel, "MusicVolume", -290f, "MUSIC", GameSettings.SetMusicVolume);
        view._effects = SliderRow(menu, panel, "EffectsVolume", -440f, "EFFECTS", v =>
        {
            // The volume is set before HearEffects is called, so that call comes after the change
            // and not before it.
            GameSettings.SetEffectsVolume(v);
            Controls.HearEffects();
        });
        // The setting is read inside the lambda, at the click, so each press turns the current
        // value round; read while building, it would pass the same value every time.
        view._fullScreenValue = SwitchRow(menu, panel, "FullScreen", -590f, "FULL SCREEN", () => GameSettings.SetFullScreen(!GameSettings.FullScreen));
        view._reducedMotionValue = SwitchRow(menu, panel, "ReducedMotion", -740f, "REDUCED MOTION", () => GameSettings.SetReducedMotion(!GameSettings.ReducedMotion));
        view._frameTimeValue = SwitchRow(menu, panel, "FrameTime", -890f, "FRAME TIME", () => GameSettings.SetShowFrameTime(!GameSettings.ShowFrameTime));
        // Passed as a step and not as a negation, because this setting is a choice and not a plain
        // ON or OFF.
        view._edgeSmoothingValue = SwitchRow(menu, panel, "EdgeSmoothing", -1040f, "EDGE SMOOTHING", GameSettings.StepEdgeSmoothing);

        TextButton(menu, "BackButton", panel, -1310f, "BACK", s_yellow, () => Controls.Back());
        view._settings = menu;
    }

    /// <summary>
    /// The backing image sits on the toast object and the text on a child of it, so the text is
    /// drawn on top. The view gets the backing, the text and the canvas separately; the wording set
    /// here is only a starting value.
    /// </summary>
    private static void BuildToast(GameObject root, ControlsView view)
    {
        var page = Page("Toast", root, 70);
        var canvas = page.GetComponent<Canvas>()!;
        canvas.Enabled = false;
        var toast = Element("Toast", page, new Vector2(0.5f), new Vector2(0f, 300f), new Vector2(600f, 130f));
        view._toastBack = Sliced(toast, ControlSprites.Pill, new Color(0.13f, 0.14f, 0.2f, 0.88f), 50f);
        view._toastText = Label(toast, Controls.SoundOff, 64f, Color.White);
        view._toastCanvas = canvas;
    }

    /// <summary>
    /// Anchored to the bottom left of a safe area: 220 wide with its middle at 130 leaves 20 to the
    /// left, and 70 high with its middle at 60 leaves 25 below. The dash stands until a first
    /// figure is written.
    /// </summary>
    private static void BuildCounter(GameObject root, ControlsView view)
    {
        var page = Page("FrameTimeCounter", root, 80);
        var canvas = page.GetComponent<Canvas>()!;
        canvas.Enabled = false;
        var safe = new GameObject("SafeArea", page.Transform);
        safe.AddComponent<RectTransform>().Stretch();
        safe.AddComponent<SafeArea>();
        var counter = Element("Counter", safe, Vector2.Zero, new Vector2(130f, 60f), new Vector2(220f, 70f));
        Sliced(counter, ControlSprites.Pill, Backing, 30f);
        view._counterText = Label(counter, "-", 38f, Color.White);
        view._counterCanvas = canvas;
    }

    /// <summary>
    /// Returns a menu even when the page has no button; it is then empty, so the view's field is
    /// still set. The button's click action is not touched here.
    /// </summary>
    private static Menu EndMenu(GameObject page, Button? button)
    {
        var menu = page.AddComponent<Menu>();
        if (button is not null)
        {
            var item = button.GameObject.AddComponent<MenuItem>();
            item._button = button;
            item._ring = Ring(button.GameObject);
            menu.Add(item);
        }

        return menu;
    }

    /// <summary>
    /// In a row 800 wide the label takes 0 to 300 and the slider 320 to 800. The slider is 40 wider
    /// than its track, so 20 at each end can still be pressed beyond the track.
    /// </summary>
    private static SliderControl SliderRow(Menu menu, GameObject panel, string name, float y, string label, Action<float> changed)
    {
        var row = Element(name, panel, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(800f, 120f));
        var text = Element("Label", row, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(300f, 100f));
        Label(text, label, 52f, Ink).Alignment = TextAlignment.Left;

        const float width = 440f;
        var slider = Element("Slider", row, new Vector2(1f, 0.5f), new Vector2(-width * 0.5f - 20f, 0f), new Vector2(width + 40f, 110f));
        // Fully transparent: it gives the whole 480 x 110 area something to press, though only the
        // track, fill and knob are seen.
        slider.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        var track = Element("Track", slider, new Vector2(0.5f), Vector2.Zero, new Vector2(width, 36f));
        Sliced(track, ControlSprites.Pill, new Color(0.13f, 0.14f, 0.2f, 0.25f), 18f);
        // Has the same place and size as the track and is made after it, so it covers the track
        // where it is filled.
        var fillObject = Element("Fill", slider, new Vector2(0.5f), Vector2.Zero, new Vector2(width, 36f));
        var fill = fillObject.AddComponent<Image>();
        fill.Sprite = UiSprites.BarGreen;
        fill.Color = new Color(0.2f, 0.7f, 0.3f);
        // Keeps the fill from taking presses meant for the slider object behind it.
        fill.RaycastTarget = false;
        var knob = Element("Knob", slider, new Vector2(0.5f), Vector2.Zero, new Vector2(72f, 72f));
        Picture(knob, UiSprites.Marker, Color.White);

        var control = slider.AddComponent<SliderControl>();
        control._fill = fill;
        control._knob = knob.GetComponent<RectTransform>();
        // Must be the track's width, not the wider slider's, or the knob and the fill would not
        // match the track.
        control._width = width;
        control._step = GameSettings.VolumeStep;
        control.Changed = changed;
        var item = slider.AddComponent<MenuItem>();
        item._slider = control;
        item._ring = Ring(slider);
        menu.Add(item);
        return control;
    }

    /// <summary>A row that is one button: the setting's name on the left, its value (ON or OFF, a choice) on the right.</summary>
    private static Text SwitchRow(Menu menu, GameObject panel, string name, float y, string label, Action flip)
    {
        // Refresh runs after the flip, so that what it shows comes from the new setting.
        var made = TextButton(menu, name, panel, y, label, Color.White, () =>
        {
            flip();
            Controls.Refresh();
        }, new Vector2(800f, 120f));
        made.Label.Alignment = TextAlignment.Left;
        // The name and the value cover the same area with the same insets; only their alignment
        // keeps them apart, so a long name could run into the value.
        made.Label.GetComponent<RectTransform>()!.Stretch(40f, 0f, 40f, 0f);
        made.Label.FontSize = 52f;
        // Hung on the visual child, so it shrinks with the button when pressed. It reads Off
        // whatever the setting is, until the view writes the real value.
        var value = Label(made.Visual, ControlsView.Off, 52f, Ink);
        value.Alignment = TextAlignment.Right;
        value.GetComponent<RectTransform>()!.Stretch(40f, 0f, 40f, 0f);
        return value;
    }

    /// <summary>
    /// Carries the visual as well as the label, because SwitchRow hangs a second text on it.
    /// </summary>
    private readonly record struct Made(Text Label, GameObject Visual);

    /// <summary>
    /// A button of a panel: the object takes the pointer and carries the click; its visual child
    /// shrinks under the finger and springs back; its ring shows while keys have the focus on it.
    /// </summary>
    private static Made TextButton(Menu menu, string name, GameObject panel, float y, string label, Color colour, Action click, Vector2? size = null)
    {
        var go = Element(name, panel, new Vector2(0.5f, 1f), new Vector2(0f, y), size ?? new Vector2(620f, 120f));
        // The transparent image stays full size while the visual shrinks, so a press near the edge
        // does not slip off the button.
        go.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        var button = go.AddComponent<Button>();
        button.OnClick.Add(click);
        var visual = new GameObject("Visual", go.Transform);
        visual.AddComponent<RectTransform>().Stretch();
        Sliced(visual, UiSprites.Button, colour, 48f);
        var text = Label(visual, label, 60f, Ink);
        go.AddComponent<ButtonScript>().button = visual.Transform;
        var item = go.AddComponent<MenuItem>();
        item._button = button;
        // The ring is a child of the button object and not of the visual, so it keeps its size
        // during a press.
        item._ring = Ring(go);
        menu.Add(item);
        return new Made(text, visual);
    }

    /// <summary>
    /// Hands back the button because RoundButton takes no click action; BuildHud adds it
    /// afterwards.
    /// </summary>
    private readonly record struct Round(Button Button, Image Icon);

    /// <summary>
    /// Unlike TextButton it adds no menu item and no ring, so the HUD's buttons belong to no menu.
    /// The icon is 0.62 of the side, 80.6 of 130, and sits 3 above the middle.
    /// </summary>
    private static Round RoundButton(string name, GameObject parent, Vector2 anchor, Vector2 position, string icon)
    {
        var go = Element(name, parent, anchor, position, new Vector2(HudButtonSize, HudButtonSize));
        go.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        var button = go.AddComponent<Button>();
        var visual = new GameObject("Visual", go.Transform);
        visual.AddComponent<RectTransform>().Stretch();
        Picture(visual, UiSprites.RoundButton, s_white);
        var iconObject = Element("Icon", visual, new Vector2(0.5f), new Vector2(0f, 3f), new Vector2(HudButtonSize * 0.62f, HudButtonSize * 0.62f));
        var image = Picture(iconObject, icon, Ink);
        go.AddComponent<ButtonScript>().button = visual.Transform;
        return new Round(button, image);
    }

    /// <summary>The focus ring around a control, hidden until keys bring the focus to it.</summary>
    private static GameObject Ring(GameObject control)
    {
        var ring = new GameObject("FocusRing", control.Transform);
        // Negative insets push the ring 18 beyond each side: around a 620 x 120 button it measures
        // 656 x 156.
        ring.AddComponent<RectTransform>().Stretch(-18f, -18f, -18f, -18f);
        Sliced(ring, ControlSprites.FocusRing, s_ring, 40f);
        ring.SetActive(false);
        return ring;
    }

    private static Image PanelPicture(GameObject panel)
    {
        // The panel catches the pointer, so a press on it is not a press beside it.
        var image = Sliced(panel, UiSprites.Panel, s_white, 64f);
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>
    /// Fills the page, so it has to be made before the page's panel; made later, it would cover the
    /// panel and take its presses.
    /// </summary>
    private static void ClickableBackdrop(GameObject page, Color color, Action click)
    {
        var go = new GameObject("Back", page.Transform);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Background>();
        go.AddComponent<Image>().Color = color;
        go.AddComponent<Button>().OnClick.Add(click);
    }

    private static Image Sliced(GameObject go, string sprite, Color color, float border)
    {
        var image = Picture(go, sprite, color);
        image.SliceBorder = border;
        return image;
    }

    /// <summary>
    /// Puts the text on a new child that fills the parent, so one parent can hold an image and
    /// several texts. The text ignores the pointer, which leaves presses to the control beneath.
    /// </summary>
    private static Text Label(GameObject parent, string value, float size, Color color)
    {
        var go = new GameObject("Text", parent.Transform);
        go.AddComponent<RectTransform>().Stretch();
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }
}
