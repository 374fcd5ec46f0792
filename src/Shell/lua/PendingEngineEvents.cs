using Pinwheel.Rendering;

namespace Pinwheel.Shell;

// Engine events that the engine does not raise yet: no 3D joints, and no render-object or post-processing step in
// the render pass. The forwarders listen through these until the engine defines its
// own (the engine cannot see the shell, so these then move there under the same member names).

/// <summary>A 3D joint on the listener's object broke.</summary>
public interface IJointBreakListener
{
    void OnJointBreak(float breakForce);
}

/// <summary>Once per camera after it has drawn the scene.</summary>
public interface IRenderObjectListener
{
    void OnRenderObject();
}

/// <summary>On a camera's object: the camera's image is rendered and can be processed into the destination.</summary>
public interface IRenderImageListener
{
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}
