using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Input;

namespace LaceStep.Engine.UI;

/// <summary>
/// Lays out the canvases for the window and routes the pointer to the topmost UI object under it.
/// The pointer goes to the last-drawn raycast-target graphic under it (higher canvas sort order
/// first, then later in the hierarchy: children over parents, later siblings over earlier ones) and
/// from there up to the nearest object with a pointer handler. Going down on that object presses
/// it; going up sends the release to it wherever the pointer is; a release over it that never left
/// it since the press is a click. Leaving it while held sends the exit and calls the click off; every
/// frame the press is held it is dragged. The pointer is never consumed: the game reads the raw
/// press state from the input as well, and <see cref="PressBeganOnUi"/> tells it whose press it is.
/// </summary>
/// <remarks>
/// The layout is made when something needs it, not every frame: the pointer's routing lays out when
/// the pointer goes down or holds a press, when the window's size changed, or while someone reads
/// the layout (the built-in player looking for a page's button); a reader of a layout older than the
/// latest routing gets it made there and then. With the pointer idle over play nothing is laid out.
/// </remarks>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _roots = [];
    private readonly List<UiElement> _elements = [];
    private long _liveStamps;
    private GameObject? _pressed;
    private bool _pressInside;
    private Vector2 _pressPosition;
    private long _routings;
    private Vector2 _lastRoutedSize = new(float.NaN, float.NaN);
    private long _laidOutAt = -1;
    private bool _read;
    private bool _laidOutByReader;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Window size in pixels at the last layout.</summary>
    internal Vector2 ScreenSize { get; private set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Window pixels per reference unit: the reference space fits the window whole.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// The window in reference units: 1080 wide and 1920 high at the reference aspect, longer along
    /// whichever side the window has to spare.
    /// </summary>
    internal Vector2 CanvasSize { get; private set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Part of the window nothing covers, in window pixels from the bottom-left corner; null is the whole window.</summary>
    internal UiRect? SafeArea { get; set; }

    /// <summary>Maps the canvas frame (origin at the centre, y up) to window pixels.</summary>
    internal Matrix3x2 CanvasToScreen { get; private set; } = Matrix3x2.Identity;

    /// <summary>Every laid-out object under an enabled canvas, in drawing order (bottom first).</summary>
    public ReadOnlySpan<UiElement> Elements
    {
        get
        {
            // A reader that lays out for itself (the renderer, before it draws) is not watching.
            if (!_laidOutByReader)
            {
                Fresh();
            }

            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_elements);
        }
    }

    /// <summary>Layouts made so far; a diagnostic for tests and benchmarks.</summary>
    internal long Layouts { get; private set; }

    /// <summary>The object pressed and not yet released, if any.</summary>
    internal GameObject? PressedObject => _pressed;

    /// <summary>
    /// Whether the latest press went down on a UI object that takes the pointer: such a press
    /// belongs to that object until the next press, wherever it is dragged, even after its release.
    /// </summary>
    public bool PressBeganOnUi { get; private set; }

    internal void AddCanvas(Canvas canvas)
    {
        canvas.LiveStamp = ++_liveStamps;
        _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>A canvas with no canvas above it: it covers the window and has a sort order of its own.</summary>
    internal static bool IsRootCanvas(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Lays out every enabled canvas for a window of the given size.</summary>
    public void UpdateLayout(Vector2 screenSize)
    {
        Layout(screenSize);
        _laidOutByReader = true;
    }

    private void Layout(Vector2 screenSize)
    {
        float w = float.IsFinite(screenSize.X) ? Math.Max(1f, screenSize.X) : Canvas.ReferenceWidth;
        float h = float.IsFinite(screenSize.Y) ? Math.Max(1f, screenSize.Y) : Canvas.ReferenceHeight;
        ScreenSize = new Vector2(w, h);
        _laidOutAt = _routings;
        Layouts++;
        Scale = Math.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        CanvasSize = ScreenSize / Scale;

        // Canvas frame to pixels: move the origin to the bottom-left corner, scale, flip y.
        CanvasToScreen = Matrix3x2.CreateTranslation(CanvasSize * 0.5f)
            * new Matrix3x2(Scale, 0f, 0f, -Scale, 0f, h);

        _roots.Clear();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsActiveAndEnabled && IsRootCanvas(canvas))
            {
                InsertSorted(canvas);
            }
        }

        _elements.Clear();
        var canvasRect = new UiRect(-CanvasSize * 0.5f, CanvasSize);
        for (int i = 0; i < _roots.Count; i++)
        {
            Walk(_roots[i].GameObject, canvasRect, Matrix4x4.Identity, i, isRoot: true);
        }
    }

    /// <summary>The topmost object under a point in window pixels whose graphic is a raycast target.</summary>
    internal GameObject? Raycast(Vector2 windowPosition)
    {
        var canvasPoint = ScreenToCanvas(windowPosition);
        var elements = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_elements);
        for (int i = elements.Length - 1; i >= 0; i--)
        {
            ref readonly var e = ref elements[i];
            var g = e.Graphic;
            if (g is null || !g.RaycastTarget || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (!Matrix3x2.Invert(e.ToCanvas, out var inverse))
            {
                continue;
            }

            if (e.Rect.Contains(Vector2.Transform(canvasPoint, inverse)))
            {
                return e.Object;
            }
        }

        return null;
    }

    /// <summary>Window pixels to the canvas frame (origin at the centre, y up).</summary>
    internal Vector2 ScreenToCanvas(Vector2 windowPosition) => new(
        windowPosition.X / Scale - CanvasSize.X * 0.5f,
        (ScreenSize.Y - windowPosition.Y) / Scale - CanvasSize.Y * 0.5f);

    /// <summary>The window-pixel box around an object's rectangle as last laid out; null when it is not laid out.</summary>
    public ScreenRect? ScreenBounds(GameObject obj)
    {
        Fresh();
        foreach (ref readonly var e in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_elements))
        {
            if (!ReferenceEquals(e.Object, obj))
            {
                continue;
            }

            var r = e.Rect;
            var a = Vector2.Transform(r.Min, e.ToScreen);
            var b = Vector2.Transform(r.Max, e.ToScreen);
            var c = Vector2.Transform(new Vector2(r.Min.X, r.Max.Y), e.ToScreen);
            var d = Vector2.Transform(new Vector2(r.Max.X, r.Min.Y), e.ToScreen);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }

        return null;
    }

    internal void ProcessPointer(InputState input)
    {
        _routings++;
        _laidOutByReader = false;
        var pointer = input.Pointer;
        bool routes = pointer.WentDown || _pressed is not null;
        if (routes || _read || input.ScreenSize != _lastRoutedSize)
        {
            _read = false;
            _lastRoutedSize = input.ScreenSize;
            Layout(input.ScreenSize);
        }

        if (!routes)
        {
            return;
        }

        var hit = Raycast(pointer.Position);
        if (pointer.WentDown)
        {
            // A press whose release was never seen is dropped without events.
            _pressed = HandlerTarget(hit);
            _pressInside = _pressed is not null;
            PressBeganOnUi = _pressed is not null;
            _pressPosition = pointer.Position;
            if (_pressed is not null)
            {
                Send(_pressed, PointerKind.Down, pointer.Position);
            }
        }

        if (_pressed is not { } pressed)
        {
            return;
        }

        if (_pressInside && !IsUnder(pressed, hit))
        {
            _pressInside = false;
            Send(pressed, PointerKind.Exit, pointer.Position);
        }

        if (pointer.IsDown && !pointer.WentUp)
        {
            Send(pressed, PointerKind.Drag, pointer.Position);
        }

        if (pointer.WentUp)
        {
            bool click = _pressInside;
            _pressed = null;
            _pressInside = false;
            Send(pressed, PointerKind.Up, pointer.Position);
            if (click)
            {
                Send(pressed, PointerKind.Click, pointer.Position);
            }
        }
        else if (!pointer.IsDown)
        {
            _pressed = null;
            _pressInside = false;
        }
    }

    /// <summary>
    /// Makes sure a reader sees the layout as of the latest routing (or a fresher one), and keeps the
    /// routing laying out while it is read.
    /// </summary>
    private void Fresh()
    {
        _read = true;
        if (_laidOutAt != _routings)
        {
            Layout(ScreenSize);
        }
    }

    private void InsertSorted(Canvas canvas)
    {
        int i = _roots.Count;
        while (i > 0 && Before(canvas, _roots[i - 1]))
        {
            i--;
        }

        _roots.Insert(i, canvas);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.LiveStamp < b.LiveStamp);

    private void Walk(GameObject go, in UiRect parentRect, in Matrix4x4 parentToCanvas, int canvasIndex, bool isRoot)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return;
        }

        UiRect rect;
        Matrix4x4 toCanvas;
        if (isRoot)
        {
            // The canvas covers the window wherever its object stands in the world.
            rect = parentRect;
            toCanvas = Matrix4x4.Identity;
        }
        else
        {
            if (go.GetComponent<Canvas>() is { } nested && !nested.IsActiveAndEnabled)
            {
                return;
            }

            var rt = go.GetComponent<RectTransform>();
            if (rt is not null)
            {
                if (go.GetComponent<SafeArea>() is { IsActiveAndEnabled: true })
                {
                    rt.ApplySafeArea(SafeAreaInCanvas(), CanvasSize);
                }

                rt.Relayout(parentRect);
                var size = rt.ComputeSize(parentRect.Size);
                rect = new UiRect(-rt.Pivot * size, size);
            }
            else
            {
                rect = parentRect;
            }

            var t = go.Transform;
            toCanvas = Matrix4x4.CreateScale(t.LocalScale)
                * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                * Matrix4x4.CreateTranslation(t.LocalPosition)
                * parentToCanvas;
        }

        // The UI is seen straight on: depth drops out, turns about x or y foreshorten.
        var flat = new Matrix3x2(toCanvas.M11, toCanvas.M12, toCanvas.M21, toCanvas.M22, toCanvas.M41, toCanvas.M42);
        _elements.Add(new UiElement(go, FirstGraphic(go), rect, flat, flat * CanvasToScreen, canvasIndex));

        var children = go.Transform;
        for (int i = 0; i < children.ChildCount; i++)
        {
            Walk(children.GetChild(i).GameObject, rect, toCanvas, canvasIndex, isRoot: false);
        }
    }

    private UiRect SafeAreaInCanvas()
    {
        if (SafeArea is not { } area)
        {
            return new UiRect(Vector2.Zero, CanvasSize);
        }

        return new UiRect(area.Min / Scale, area.Size / Scale);
    }

    private static Graphic? FirstGraphic(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>The hit object or its nearest ancestor with a live pointer handler, up to its canvas.</summary>
    private static GameObject? HandlerTarget(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsActiveAndEnabled
                    && c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IPointerExitHandler or IPointerDragHandler)
                {
                    return go;
                }
            }

            if (go.GetComponent<Canvas>() is { } canvas && IsRootCanvas(canvas))
            {
                break;
            }
        }

        return null;
    }

    private static bool IsUnder(GameObject pressed, GameObject? hit)
    {
        if (pressed.IsDestroyed || !pressed.ActiveInHierarchy)
        {
            return false;
        }

        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, pressed))
            {
                return true;
            }
        }

        return false;
    }

    private enum PointerKind
    {
        Down,
        Up,
        Click,
        Exit,
        Drag,
    }

    private void Send(GameObject target, PointerKind kind, Vector2 position)
    {
        var data = new PointerEventData(position, _pressPosition, _runtime.FrameCount)
        {
            CanvasPosition = ScreenToCanvas(position) + CanvasSize * 0.5f,
        };
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case PointerKind.Down when c is IPointerDownHandler h:
                        h.OnPointerDown(data);
                        break;
                    case PointerKind.Up when c is IPointerUpHandler h:
                        h.OnPointerUp(data);
                        break;
                    case PointerKind.Click when c is IPointerClickHandler h:
                        h.OnPointerClick(data);
                        break;
                    case PointerKind.Exit when c is IPointerExitHandler h:
                        h.OnPointerExit(data);
                        break;
                    case PointerKind.Drag when c is IPointerDragHandler h:
                        h.OnPointerDrag(data);
                        break;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A faulty handler must not stop the frame.
                _runtime.Log.Error($"{c.GetType().Name} on {target} failed on pointer {kind.ToString().ToLowerInvariant()}: {ex}");
            }
        }
    }
}
