using Pinwheel.UI;

namespace Pinwheel.Lua;

public static partial class EngineBindings
{
    /// <summary>
    /// Canvases and their scaler, rect transforms, images, raw images, labels with rich text and links, canvas
    /// groups, layout groups, scroll views, buttons and UI events, the pointer event record, the pointer-over-UI
    /// test and the UI tweens. Out of reach: the UI system's drawing and the event system's input wiring.
    /// </summary>
    public static LuaBindings AddUI(this LuaBindings bindings) => bindings
        .Add<RenderMode>()
        .Add<Canvas>()
        .Add<CanvasScaleMode>()
        .Add<CanvasScaler>()
        .Add<CanvasGroup>()
        .Add<RectTransform>()
        .Add<RectAxis>()
        .Add<RectEdge>()
        .Add(typeof(RectTransformUtility))
        .Add<Graphic>()
        .Add<ImageType>()
        .Add<Image>()
        .Add<RawImage>()
        .Add<Font>()
        .Add<Label>()
        .Add<TextAnchor>()
        .Add<HorizontalWrapMode>()
        .Add<VerticalWrapMode>()
        .Add<LayoutGroup>()
        .Add<HorizontalLayoutGroup>()
        .Add<VerticalLayoutGroup>()
        .Add<LayoutElement>()
        .Add<RectOffset>()
        .Add<ScrollMovementType>()
        .Add<ScrollRect>()
        .Add<Button>()
        .Add<UiEvent>()
        .Add<UiEvent<int>>()
        .Add<UiEvent<string>>()
        .Add<PointerButton>()
        .Add<PointerEventData>()
        .Add<GraphicRaycaster>()
        .Add<EventSystem>(nameof(EventSystem.Input))
        .Add(typeof(UiTweens));
}
