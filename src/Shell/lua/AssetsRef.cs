using Pinwheel.Audio;
using Pinwheel.Content;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// The scene references that scene data prepares for a Lua-bound component and that its script receives in
/// "Awake". Lua sees each array by reference, indexed from 1.
/// </summary>
public sealed class AssetsRef
{
    public LuaComponent[] luaComps = [];
    public SceneObject[] gameObjects = [];
    public Texture[] textures = [];
    public Material[] materials = [];
    public Sprite[] sprites = [];
    public AudioClip[] audioClips = [];
    public TextAsset[] textAssets = [];
    public string[] values = [];
    public EngineObject[] uobjects = [];
}
