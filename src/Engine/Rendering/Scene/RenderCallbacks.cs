namespace Pinwheel.Rendering;

/// <summary>Components on a camera's object that take part in that camera's rendering.</summary>
public interface ICameraRenderListener
{
    /// <summary>Before the camera picks what it sees: the place to move it or change its matrices.</summary>
    void OnPreCull(Camera camera) { }
    void OnPreRender(Camera camera) { }
    void OnPostRender(Camera camera) { }
}

/// <summary>Components on a renderer's object that hear about it being drawn and seen.</summary>
public interface IRendererListener
{
    /// <summary>Once per camera that is about to draw the renderer (<see cref="Camera.Current"/> is that camera).</summary>
    void OnWillRenderObject() { }
    /// <summary>The renderer was drawn by some camera this frame and not the frame before.</summary>
    void OnBecameVisible() { }
    /// <summary>The renderer was drawn the frame before and by no camera this frame.</summary>
    void OnBecameInvisible() { }
}
