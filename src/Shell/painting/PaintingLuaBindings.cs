using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>The painting components, their check data and the painting scene components, as the game logic reaches them.</summary>
public static class PaintingLuaBindings
{
    // Components come from AddComponent on a scene object, never from New().
    const string Constructors = ".ctor";

    public static LuaBindings AddPainting(this LuaBindings bindings) => bindings
        .Add(typeof(PaintedPicture))
        .Add<RenderTexturePainter>(Constructors)
        .Add<RenderTexturePainter.PaintType>()
        .Add<Painter>(Constructors)
        .Add<Painter.PaintType>()
        .Add<CheckPointData>()
        .Add<ScribbleCheckData>()
        .Add<PainterCheckData>()
        .Add<PaintCompleteChecker>(Constructors)
        .Add<PainterProgressChecker>(Constructors)
        .Add<Paint3D>(Constructors)
        .Add<Paint3D.PaintType>()
        .Add<ResizePainterQuad>(Constructors)
        .Add<DragUI>(Constructors)
        .Add<MeshPoints>(Constructors)
        .Add<MeshDeformer>(Constructors)
        .Add<DrawOnMeshPoints>(Constructors)
        .Add<UIChooseContral>(Constructors);
}
