/*
 * Drives the advert flow, module entry and pointer events from one Lua chunk, then plays the part
 * of the user and the native side from C#. The Lua callbacks append to the global table heard,
 * whose order is compared at the end. The simulated Android device refuses one advert type, which
 * sends the reward request down the cross-promotion path.
 */
using Pinwheel.Lua;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;
using Pinwheel.UI;

namespace Pinwheel.Tests.Shell.LuaHosting;

/// <summary>What the Lua logic reaches of the advert flow, the managers, the listener and the cross-promotion button.</summary>
[Collection(ProcessStateCollection.Name)]
public class StartupAndBridgeFromLuaTests
{
    [Fact]
    public void Scripts_attach_pointer_handlers_request_adverts_and_enter_modules()
    {
        using var rig = new ShellRig(PlatformKind.Android, new DesktopSdkSettings { RefusedAdTypes = [2724] });
        rig.Host.Engine.Scenes.Register("Launch", _ => { });
        rig.Host.Engine.Scenes.Register("Menu", _ => { });
        rig.Host.Engine.Scenes.LoadScene(1);
        rig.Host.Step();
        using var log = Log.Capture();
        using var lua = new LuaState(AppLuaBindings.Shared);
        var element = new SceneObject("Element");
        lua.SetGlobal("element", element);
        var r = lua.DoString("""
            heard = {}
            local listener = EventTriggerListener.Get(element)
            listener.OnClick = function(go, data) heard[#heard + 1] = 'click ' .. go.Name end
            local hub = PluginManager.Instance
            hub.OnAdsRewardHandler:Add(function(item, amount, skipped) heard[#heard + 1] = item .. ' ' .. amount end)
            local accepted = hub:ShowRewardAdOrShowCrossIfRewardNotReady(function(item) heard[#heard + 1] = 'callback ' .. item end)
            local entered = ModuleManager.Instance:EnterModule('paint', false)
            local event = UnityEventWithInt.New()
            event:AddListener(function(i) heard[#heard + 1] = 'index ' .. i end)
            event:Invoke(2)
            return accepted, hub.rewardStatus, entered, GlobalManager.Instance.frameRate
            """, "test") ?? throw new Xunit.Sdk.XunitException(string.Join("\n", log.Texts()));
        // The request counts as accepted although it fell back to cross-promotion, and entering
        // the module returns false.
        Assert.Equal($"True {(int)RequestRewardAdStatus.RequestRewardAdStatusCrossing} False 60", string.Join(" ", r));

        element.GetComponent<EventTriggerListener>()!.OnPointerClick(new PointerEventData());
        rig.Hub.SendMessage("OnAdsCollapsed", """{"ad_type":2722}""");
        // The order matters: "index 2" was added while the chunk ran, the click next, and on
        // collapse the request's own callback runs before the general reward handler, although
        // that handler was added first.
        Assert.Equal("index 2,click Element,callback RewardCross,RewardCross 1", lua.DoString("return table.concat(heard, ',')", "test")![0]);
        // The module's name is reported as a screen event even though EnterModule returned false.
        Assert.Contains(rig.Sdk.Calls, c => c is { Method: "sendScreenEvent" } && (string)c.Arguments[0]! == "paint");
    }
}
