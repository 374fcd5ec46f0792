using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>
/// Finds the graphics of its canvas (not those of nested canvases) under a screen point: raycast targets
/// that are drawn, whose rectangle contains the point, that face the viewer and whose canvas groups block
/// raycasts. Results carry the drawing order, so the event system can pick the topmost.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    [Stored] bool _ignoreReversedGraphics = true;

    /// <summary>Skips graphics turned away from the viewer.</summary>
    public bool IgnoreReversedGraphics { get => _ignoreReversedGraphics; set => _ignoreReversedGraphics = value; }

    /// <summary>The camera the canvas is seen through, or null for overlays.</summary>
    public Camera? EventCamera => GetComponent<Canvas>()?.EventCamera;

    protected override void OnEnable() => UiSystem.Of(SceneObject.Engine).Add(this);
    protected override void OnDisable() => UiSystem.Of(SceneObject.Engine).Remove(this);

    /// <summary>Adds this canvas's hits at the data's position to <paramref name="results"/>, topmost first among them.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        if (GetComponent<Canvas>() is not { IsActiveAndEnabled: true } canvas) return;
        var camera = canvas.EventCamera;
        var point = eventData.Position;
        if (camera is not null && !camera.PixelRect.Contains(point)) return;
        var sorting = canvas.OverrideSorting || canvas.IsRootCanvas ? canvas : canvas.RootCanvas;
        var viewForward = camera?.Transform.Forward ?? Vector3.UnitZ;
        int first = results.Count;
        var entries = UiSystem.Of(SceneObject.Engine).CurrentDrawOrder.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.Canvas != canvas) continue;
            var graphic = entry.Graphic;
            if (!graphic.RaycastTarget || graphic.IsDestroyed) continue;
            var rect = graphic.RectTransform;
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, point, camera, out var local) || !rect.Rect.Contains(local)) continue;
            if (_ignoreReversedGraphics && Vector3.Dot(viewForward, rect.Forward) <= 0) continue;
            if (!graphic.Raycast(point, camera)) continue;
            var world = rect.TransformPoint(new Vector3(local, 0));
            results.Add(new RaycastResult
            {
                SceneObject = graphic.SceneObject,
                Module = this,
                Distance = camera is null ? 0 : Vector3.Distance(camera.Transform.Position, world),
                Depth = graphic.DepthInCanvas,
                SortingLayer = sorting.SortingLayerId,
                SortingOrder = sorting.SortingOrder,
                WorldPosition = world,
                ScreenPosition = point,
                DrawIndex = graphic.FrameDrawIndex,
            });
        }
        results.Sort(first, results.Count - first, TopmostFirst.Instance);
    }

    sealed class TopmostFirst : IComparer<RaycastResult>
    {
        public static readonly TopmostFirst Instance = new();
        public int Compare(RaycastResult a, RaycastResult b) => b.DrawIndex.CompareTo(a.DrawIndex);
    }
}
