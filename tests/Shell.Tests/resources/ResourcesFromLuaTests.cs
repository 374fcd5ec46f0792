/*
 * Runs one Lua script that requests a sprite, a sound, an atlas and a missing bundle through the
 * shared bindings. The callbacks write into the global table "result", which C# polls between
 * frames and then compares in one go. Both success and failure fill a field, so a failed load ends
 * the wait and shows up as text in the comparison.
 */
using Pinwheel.Lua;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Resources;

/// <summary>The resource managers as the game logic uses them, through the process's Lua set.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ResourcesFromLuaTests
{
    [Fact]
    public void A_script_loads_a_sprite_a_sound_and_an_atlas_frame()
    {
        using var rig = new ResourceRig();
        ResourceRig.Write(rig.AssetsFolder, "pics/hero.png", TestFiles.Png(8, 4, (9, 9, 9)));
        // 4000 samples at 8000 Hz last 0.5 seconds.
        ResourceRig.Write(rig.DataFolder, "sounds/pop.wav.txt", TestFiles.Scrambled(TestFiles.Wav(4000)));
        ResourceRig.Write(rig.AssetsFolder, "ui/icons.xml", "<TextureAtlas><s name=\"ui/ok\" x=\"0\" y=\"0\" width=\"4\" height=\"4\"/></TextureAtlas>");
        ResourceRig.Write(rig.AssetsFolder, "ui/icons.png", TestFiles.Png(8, 8, (1, 1, 1)));
        using var lua = new LuaState(AppLuaBindings.Shared);

        lua.DoString("""
            result = {}
            local res = ResManager.Instance
            res:LoadAsset(ResManager.Asset.New('pics/hero.png', AssetType.Sprite, AssetPath.StreamingAssets, false), function(a)
                result.sprite = a.sprite.Rect.Width .. 'x' .. a.sprite.Rect.Height
            end, function(a) result.sprite = 'failed ' .. a.url end)
            res:LoadAsset(ResManager.Asset.New('sounds/pop.wav', AssetType.AudioClip, AssetPath.StreamingAssets, false), function(a)
                result.sound = a.audioClip.Length
            end, function(a) result.sound = 'failed ' .. a.url end)
            res:LoadAsset(ResManager.Asset.New('ui/icons.xml', AssetType.Sprites, AssetPath.StreamingAssets, false), function(a)
                result.frames = table.concat(a:GetSpriteNames(), ',')
            end, function(a) result.frames = 'failed ' .. a.url end)
            AssetBundleManager.Instance:LoadAsset('mainapp/none.unity3d', nil, function() result.bundle = 'failed' end)
            """, "test");
        // The bundle is not part of the condition, so its failure must have been reported by the
        // time the other three are answered.
        rig.RunUntil(() => (bool)lua.DoString("return result.sprite ~= nil and result.sound ~= nil and result.frames ~= nil", "poll")![0]!);

        var r = lua.DoString("return result.sprite, result.sound, result.frames, result.bundle", "test")!;
        // The sizes are floats, hence "8.0x4.0", and the slash in the frame name "ui/ok" comes
        // back as an underscore.
        Assert.Equal(new object?[] { "8.0x4.0", 0.5, "ui_ok", "failed" }, r);
    }
}
