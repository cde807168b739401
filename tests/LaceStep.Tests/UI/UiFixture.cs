/*
 * Gives the UI tests a headless engine, builders for canvases and rects, and probes that record
 * pointer events. The builders are static and take no host; the tests create the fixture first,
 * then the objects, and then run frames through Host. Probes attached with AddProbe share the
 * fixture's log, which keeps the events of several objects in one order.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.UI;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.UI;

/// <summary>Records the pointer events its object receives as "name:kind".</summary>
internal sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"{GameObject.Name}:down");

    public void OnPointerUp(PointerEventData eventData) => Log.Add($"{GameObject.Name}:up");

    public void OnPointerClick(PointerEventData eventData) => Log.Add($"{GameObject.Name}:click");

    public void OnPointerExit(PointerEventData eventData) => Log.Add($"{GameObject.Name}:exit");
}

/// <summary>A headless engine with a 540 x 960 window and helpers to build UI objects.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 540, float height = 960)
    {
        Host = TestGame.Engine();
        Host.Runtime.Input.ScreenSize = new Vector2(width, height);
    }

    public HeadlessHost Host { get; }

    public List<string> Log { get; } = [];

    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>A UI object with a rect transform and, unless told otherwise, a raycast-target image.</summary>
    public static GameObject Element(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 size, bool image = true)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(anchorMin, anchorMax, pivot);
        // The size adds to the area the anchors span: anchors (0, 0) to (0.5, 1) with size zero
        // give exactly the parent's left half. With both anchors on one point, it is the whole
        // size.
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        if (image)
        {
            go.AddComponent<Image>().Color = new Color(1, 1, 1);
        }

        return go;
    }

    /// <summary>
    /// Both anchors sit on the parent's centre, so position is an offset from there. In the default
    /// window, 400 x 200 centred on a canvas covers pixels 170 to 370 across and 430 to 530 down.
    /// </summary>
    public static GameObject Centered(string name, GameObject parent, Vector2 position, Vector2 size, bool image = true) =>
        Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size, image);

    public Probe AddProbe(GameObject go)
    {
        var probe = go.AddComponent<Probe>();
        // Replaces the probe's own list, so events are read from the fixture's Log.
        probe.Log = Log;
        return probe;
    }

    /// <summary>A press and a release over the given window pixel, one frame apart.</summary>
    public void Tap(Vector2 at)
    {
        // The pointer stays here after the release, and two frames have run by the time this
        // returns.
        Host.PointerPosition = at;
        Host.Press().Frame();
        Host.Release().Frame();
    }
}
