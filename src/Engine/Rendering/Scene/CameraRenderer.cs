/*
 * Renders one camera on the calling thread. Render culls the world's renderers into a scratch
 * list, runs listener callbacks around that, binds and clears the target, then lets the surviving
 * renderers fill a DrawList and executes it. Clear and DrawSky depend on Render having set the
 * target, viewport and RenderContext matrices first. A callback may render another camera, so the
 * scratch lists are shared only between outermost renders, and the current camera and target are
 * put back at the end.
 */
using System.Numerics;

namespace Pinwheel.Rendering;

/// <summary>Draws one camera: callbacks, culling, target and clear, then the sorted draw list.</summary>
static class CameraRenderer
{
    /// <summary>
    /// Created on first use, because an initializer on a thread-static field runs on one thread
    /// only.
    /// </summary>
    [ThreadStatic] static DrawList? _list;
    [ThreadStatic] static List<Renderer>? _visible;
    [ThreadStatic] static List<Renderer>? _listening;

    /// <summary>Draw lists in use by cameras rendered inside another camera's callbacks (mirrors).</summary>
    [ThreadStatic] static int _depth;

    /// <returns>The number of draw calls.</returns>
    public static int Render(Camera camera, RenderWorld world)
    {
        var previousCamera = Camera.Current;
        var previousTarget = RenderTexture.Active;
        Camera.Current = camera;
        // Only the outermost list is the same from frame to frame, so only it keeps batches on the device.
        var list = _depth == 0 ? (_list ??= new DrawList(keepBuffers: true)) : new DrawList(keepBuffers: false);
        var visible = _depth == 0 ? (_visible ??= new List<Renderer>()) : new List<Renderer>();
        var listening = _depth == 0 ? (_listening ??= new List<Renderer>()) : new List<Renderer>();
        // Raised after the lists are chosen: a Render nested in a callback sees 1 or more and
        // takes fresh lists instead of clearing the ones in use here.
        _depth++;
        try
        {
            // Runs before the frustum and mask are read, so changes a listener makes to the camera
            // count in this render.
            CameraListeners(camera, static (l, c) => l.OnPreCull(c));
            var frustum = camera.Frustum;
            int mask = camera.CullingMask;
            int frame = camera.SceneObject.Engine.Time.FrameCount;
            visible.Clear();
            listening.Clear();
            var renderers = world.Renderers;
            // One walk over the renderers; the few with listeners are called after it, as a listener may enable or
            // disable renderers and so change the list being walked.
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                // A mask of 5 (bits 0 and 2) keeps layers 0 and 2 and skips layer 1.
                if ((mask & (1 << r.SceneObject.Layer)) == 0 || !frustum.Intersects(r.Bounds)) continue;
                visible.Add(r);
                r.SeenFrame = frame;
                if (RendererEvents.HasListeners(r)) listening.Add(r);
            }
            for (int i = 0; i < listening.Count; i++) RendererEvents.WillRender(listening[i]);
            listening.Clear();
            CameraListeners(camera, static (l, c) => l.OnPreRender(c));

            RenderTexture.Active = camera.TargetTexture;
            var rect = camera.PixelRect;
            var device = GraphicsDevice.Current;
            device.SetViewport(new RectInt((int)rect.X, (int)rect.Y, (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height)));
            RenderContext.PushMatrices();
            RenderContext.Projection = camera.ProjectionMatrix;
            RenderContext.ModelView = camera.WorldToCameraMatrix;
            Clear(camera, device);

            var eye = camera.Transform.Position;
            var forward = camera.Transform.Forward;
            list.Begin(eye, forward, frame);
            // Callbacks since the culling walk may have destroyed or disabled a renderer, so each
            // is checked again.
            for (int i = 0; i < visible.Count; i++)
                if (visible[i] is { IsDestroyed: false, Enabled: true } r) r.Draw(list);
            // Keeps the per-thread list from holding on to renderers between frames.
            visible.Clear();
            list.Execute();
            // OnPostRender therefore runs with the caller's matrices, but with this camera's
            // target still active.
            RenderContext.PopMatrices();
            CameraListeners(camera, static (l, c) => l.OnPostRender(c));
            return list.BatchCount;
        }
        finally
        {
            _depth--;
            RenderTexture.Active = previousTarget;
            Camera.Current = previousCamera;
        }
    }

    static void Clear(Camera camera, IGraphicsDevice device)
    {
        // Nothing matches no case, so colour and depth both stay as they were.
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                device.Clear(true, true, camera.BackgroundColor);
                break;
            case CameraClearFlags.Skybox:
                if (camera.GetComponent<Skybox>() is { Enabled: true, Material: { } sky })
                {
                    // Colour needs no clear, as the sky quad spans the whole viewport.
                    device.Clear(false, true, default);
                    DrawSky(sky);
                }
                else device.Clear(true, true, camera.BackgroundColor);
                break;
            case CameraClearFlags.Depth:
                device.Clear(false, true, default);
                break;
        }
    }

    /// <summary>The sky material fills the view; it gets the camera's matrices as matView and matProjection.</summary>
    static void DrawSky(Material sky)
    {
        // The pass is set while RenderContext still holds the camera's matrices; identity replaces
        // them only for the quad itself.
        RenderContext.SetPass(sky, null);
        // Already in clip space: under identity matrices (1, 1, 1) lands in the top right corner
        // on the far plane.
        Span<Vertex> quad =
        [
            new(new Vector3(-1, -1, 1), new Vector2(0, 0), new Color32(255, 255, 255, 255)),
            new(new Vector3(-1, 1, 1), new Vector2(0, 1), new Color32(255, 255, 255, 255)),
            new(new Vector3(1, 1, 1), new Vector2(1, 1), new Color32(255, 255, 255, 255)),
            new(new Vector3(1, -1, 1), new Vector2(1, 0), new Color32(255, 255, 255, 255)),
        ];
        var (projection, view) = (RenderContext.Projection, RenderContext.ModelView);
        RenderContext.Projection = Matrix4x4.Identity;
        RenderContext.ModelView = Matrix4x4.Identity;
        RenderContext.DrawTriangles(quad, [0, 1, 2, 2, 3, 0], Matrix4x4.Identity);
        // The renderers drawn after the clear need the camera's matrices back.
        RenderContext.Projection = projection;
        RenderContext.ModelView = view;
    }

    /// <summary>
    /// The camera is passed as an argument so that callers can use static lambdas, which capture
    /// nothing. Listeners that are not Behaviours have no enabled state and are called regardless.
    /// </summary>
    static void CameraListeners(Camera camera, Action<ICameraRenderListener, Camera> call)
    {
        var components = camera.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ICameraRenderListener l && components[i] is not Behaviour { Enabled: false }) call(l, camera);
    }
}
