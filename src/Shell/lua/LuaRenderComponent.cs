using Pinwheel.Lua;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// Forwards rendering events: visibility and will-render of the object's renderer, a camera's pre-cull,
/// pre-render and post-render on a camera's object, render-object, and render-image with the source and
/// destination textures. The component does not copy the source to the destination: the Lua function does.
/// </summary>
[LuaCallbacks("OnBecameVisible(self)",
    "OnBecameInvisible(self)",
    "OnWillRenderObject(self)",
    "OnPreCull(self)",
    "OnPreRender(self)",
    "OnPostRender(self)",
    "OnRenderObject(self)",
    "OnRenderImage(self, source: RenderTexture, destination: RenderTexture)")]
public class LuaRenderComponent : LuaComponent, IRendererListener, ICameraRenderListener, IRenderObjectListener, IRenderImageListener
{
    void IRendererListener.OnBecameVisible() => CallMethod("OnBecameVisible");
    void IRendererListener.OnBecameInvisible() => CallMethod("OnBecameInvisible");
    void IRendererListener.OnWillRenderObject() => CallMethod("OnWillRenderObject");
    void ICameraRenderListener.OnPreCull(Camera camera) => CallMethod("OnPreCull");
    void ICameraRenderListener.OnPreRender(Camera camera) => CallMethod("OnPreRender");
    void ICameraRenderListener.OnPostRender(Camera camera) => CallMethod("OnPostRender");
    void IRenderObjectListener.OnRenderObject() => CallMethod("OnRenderObject");
    void IRenderImageListener.OnRenderImage(RenderTexture source, RenderTexture destination) => CallMethod("OnRenderImage", source, destination);
}
