/*
 * Checks how the desktop SDK's overlays, such as toasts, alerts, adverts, the loading view and
 * banners, appear as UI objects on screen. Each test opens a ViewRig, asks for overlays by method
 * name through the SDK's managers, runs frames so that the view catches up with the overlay list,
 * and then inspects rig.Shown or clicks on it. Overlays come and go only as frames run, so a check
 * right after a call would see the old screen.
 */
using Pinwheel.Platform;
using System.Numerics;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.UI;
using static Pinwheel.Tests.NativeSdk.ViewRig;

namespace Pinwheel.Tests.NativeSdk;

/// <summary>
/// Classes of one collection do not run in parallel, which matters because the tests change
/// process-wide state such as PlatformInfo.Language.
/// </summary>
[Collection(BootedAppCollection.Name)]
public class OverlayViewTests
{
    const string Internal = "com.common.android.InternalInterfaceManager";
    const string Ads = "com.common.android.ads.AdsManager";

    [Fact]
    public void Overlays_get_objects_in_list_order_as_they_appear_and_lose_them_as_they_close()
    {
        // The toast gets one second, so it can expire within the test, while the adverts would
        // last far beyond it.
        using var rig = new ViewRig(new DesktopSdkSettings { ToastSeconds = 1, AdvertSeconds = 60 });
        using var manager = rig.Sdk.Manager(Internal);
        using var ads = rig.Sdk.Manager(Ads);
        ads.Call<bool>("showAd", 2720);
        manager.Call("makeToast", "已保存 Saved!");
        manager.Call("popAlertDialog", "确定吗？Are you sure?");
        manager.Call("showLoadingView");
        rig.Frames();

        var shown = rig.Shown();
        // Only the first word of each object's name is compared. The order is that of the calls
        // above, not one by kind.
        Assert.Equal(["BannerAdvert", "Toast", "Alert", "LoadingView"], shown.Select(o => o.Name[..o.Name.IndexOf(' ')]));
        Assert.Equal("已保存 Saved!", TextOf(shown[1]));
        Assert.Equal("确定吗？Are you sure?", TextOf(Child(shown[2], "Panel/Message")));
        Assert.Equal("<b>OK</b>", TextOf(Child(shown[2], "Panel/Button OK")));
        Assert.Equal("<b>Loading...</b>", TextOf(Child(shown[3], "Panel/Text")));

        // Later overlays go on top; the toast expires, the loading view and the banner are taken down.
        ads.Call<bool>("showAd", 2722);
        rig.Frames();
        Assert.Equal("FullScreenAdvert", rig.Shown()[^1].Name.Split(' ')[0]);
        // Ten frames of 1/8 s make 1.25 s, which outlasts the toast's one second. The other
        // overlays need an explicit call to go.
        rig.Frames(10);
        manager.Call("closeLoadingView");
        ads.Call("removeAd", 2720);
        rig.Frames();
        Assert.Equal(["Alert", "FullScreenAdvert"], rig.Shown().Select(o => o.Name.Split(' ')[0]));
        // shown still holds the objects from the first frame, so this proves that they were
        // destroyed and not just left out of the list.
        Assert.All(shown.Where(o => o.Name.StartsWith("Toast") || o.Name.StartsWith("LoadingView") || o.Name.StartsWith("BannerAdvert")),
            o => Assert.True(o.IsDestroyed));

        ads.Call("removeAd", 2722);
        // With the advert removed the alert is the only overlay left, hence index 0. Press answers
        // it by id, without a tap.
        Assert.True(rig.Overlays.Press(rig.Overlays.Visible[0].Id, "OK"));
        rig.Frames();
        Assert.Empty(rig.Shown());
    }

    /// <summary>
    /// On an 800 by 600 screen the 320 by 50 banner has its left edge at 0, 240 or 480 and its
    /// bottom at 550, 275 or 0. Positions 160 to 168 run row by row from the top left, and the
    /// unknown 999 lands at the bottom centre, like 167.
    /// </summary>
    [Theory]
    [InlineData(160, 0, 550)]
    [InlineData(161, 240, 550)]
    [InlineData(162, 480, 550)]
    [InlineData(163, 0, 275)]
    [InlineData(164, 240, 275)]
    [InlineData(165, 480, 275)]
    [InlineData(166, 0, 0)]
    [InlineData(167, 240, 0)]
    [InlineData(168, 480, 0)]
    [InlineData(999, 240, 0)]
    public void A_banner_is_a_strip_of_the_reported_pixel_size_at_its_position_and_follows_a_new_position(int position, float left, float bottom)
    {
        using var rig = new ViewRig(new DesktopSdkSettings { BannerWidth = 320, BannerHeight = 50 });
        using var ads = rig.Sdk.Manager(Ads);
        // Starts the banner somewhere else than the position under test: 166, or 162 when 166
        // itself is tested. Otherwise a view that ignored the later change could pass.
        ads.Call("setBannerPosition", 2720, position == 166 ? 162 : 166);
        ads.Call<bool>("showAd", 2720);
        rig.Frames();
        ads.Call("setBannerPosition", 2720, position);
        rig.Frames();

        var (min, max) = ScreenRect(rig.ShownOf(SdkOverlayKind.BannerAdvert));
        Near.Equal(new Vector2(left, bottom), min, 0.01f);
        Near.Equal(new Vector2(left + 320, bottom + 50), max, 0.01f);
        // The banner was moved; a second one was not added beside it.
        Assert.Single(rig.Shown());
    }

    [Fact]
    public void A_toast_fades_in_and_out_and_an_advert_counts_down_to_its_end()
    {
        using var rig = new ViewRig(new DesktopSdkSettings { ToastSeconds = 2, AdvertSeconds = 3 });
        using var manager = rig.Sdk.Manager(Internal);
        using var ads = rig.Sdk.Manager(Ads);
        rig.Frames();
        manager.Call("makeToast", "Hello");
        ads.Call<bool>("showAd", 2724);
        var alphas = new List<float>();
        var countdowns = new List<string>();
        // 23 frames come to 2.875 s, just short of the advert's three seconds, so the advert is
        // there to read in each pass.
        for (int frame = 0; frame < 23; frame++)
        {
            rig.Frames();
            // The toast ends at 2 s, the sixteenth frame, so only 15 alpha values are collected.
            // The first is 0.125 / 0.25 = 0.5, and at 1.625 s the rest of 0.375 s over the half
            // second gives 0.75.
            if (rig.Overlays.Visible.Any(o => o.Kind == SdkOverlayKind.Toast))
                alphas.Add(MathF.Round(rig.ShownOf(SdkOverlayKind.Toast).GetComponent<CanvasGroup>()!.Alpha, 3));
            countdowns.Add(TextOf(Child(rig.ShownOf(SdkOverlayKind.FullScreenAdvert), "Countdown")));
        }
        // Frames of 1/8 s: in over a quarter second, out over the last half.
        Assert.Equal([0.5f, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0.75f, 0.5f, 0.25f], alphas);
        Assert.Equal(["Closes in 3", "Closes in 2", "Closes in 1"], countdowns.Distinct());
        // The countdown rounds up. After frames 1 to 7 between 2.875 and 2.125 s are left, shown
        // as 3; frame 8 leaves exactly 2 and changes the text.
        Assert.Equal(7, countdowns.Count(c => c == "Closes in 3"));
        Assert.Equal("Watch to the end to get your reward.", TextOf(Child(rig.ShownOf(SdkOverlayKind.FullScreenAdvert), "Detail")));
        // Brings the total to 25 frames or 3.125 s, past the advert's end.
        rig.Frames(2);
        Assert.Empty(rig.Shown());
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Notice", "Advert", "Your game goes on right after this.", "Closes in 60", "<b>Loading...</b>")]
    [InlineData(SystemLanguage.ChineseSimplified, "提示", "广告", "广告结束后游戏马上继续。", "60 秒后关闭", "<b>加载中...</b>")]
    public void Overlays_speak_the_players_language_and_every_dialog_has_a_heading(SystemLanguage language, string heading, string title, string line, string countdown, string loading)
    {
        // The rig's boot resets the process-wide device facts, so the language is set after it.
        using var rig = new ViewRig(new DesktopSdkSettings { AdvertSeconds = 60 });
        PlatformInfo.Language = language;
        {
            using var manager = rig.Sdk.Manager(Internal);
            using var ads = rig.Sdk.Manager(Ads);
            manager.Call("popAlertDialog", "Stop");
            manager.Call("showLoadingView");
            // One frame later 59.875 s are left, which still rounds up to the 60 in the expected
            // countdown.
            ads.Call<bool>("showAd", 2722);
            rig.Frames();
            Assert.Equal($"<b>{heading}</b>", TextOf(Child(rig.ShownOf(SdkOverlayKind.Alert), "Panel/Header/Title")));
            Assert.Equal(loading, TextOf(Child(rig.ShownOf(SdkOverlayKind.LoadingView), "Panel/Text")));
            var advert = rig.ShownOf(SdkOverlayKind.FullScreenAdvert);
            Assert.Equal([$"<b>{title}</b>", line, countdown], new[] { "Title", "Detail", "Countdown" }.Select(part => TextOf(Child(advert, part))));
        }
    }

    [Fact]
    public void Toasts_pile_up_from_the_bottom_and_a_long_one_grows_to_hold_its_lines()
    {
        using var rig = new ViewRig();
        using var manager = rig.Sdk.Manager(Internal);
        manager.Call("makeToast", "Short");
        manager.Call("makeToast", string.Join(" ", Enumerable.Repeat("很长的消息 a long message", 6)));
        manager.Call("makeToast", "Top");
        rig.Frames();

        // Shown lists the toasts in the order they were made, so index 0 is the lowest and index 2
        // the highest. Y grows upwards.
        var rects = rig.Shown().Select(ScreenRect).ToArray();
        Assert.Equal(3, rects.Length);
        float first = rects[0].Max.Y - rects[0].Min.Y, second = rects[1].Max.Y - rects[1].Min.Y;
        Assert.True(second > 1.5f * first, $"the long toast is {second} pixels high, the short one {first}");
        Assert.True(rects[0].Min.Y > 0 && rects[1].Min.Y > rects[0].Max.Y && rects[2].Min.Y > rects[1].Max.Y, "each toast sits above the one before");
        var longText = rig.Shown()[1].GetComponentInChildren<Label>()!;
        Assert.True(longText.Layout.LineCount >= 3, $"{longText.Layout.LineCount} lines");
        // Each character other than a space has to have a quad, so none of the long message was
        // cut off when it was broken into lines.
        Assert.Equal(longText.Text.Count(c => c != ' '), longText.Layout.Chars.Count(c => c.HasQuad));
    }

    /// <summary>
    /// Both rating buttons send the same answer to the game, so only isRate tells them apart. The
    /// news dialog has an answer of its own and leaves isRate false.
    /// </summary>
    [Theory]
    [InlineData("rateUs", "Later", false, "dismissedStoreProductViewController:")]
    [InlineData("rateUs", "Rate", true, "dismissedStoreProductViewController:")]
    [InlineData("doNewsBlast", "Cancel", false, "NBViewDidClickCancel:")]
    public void Tapping_an_alert_button_presses_it(string opens, string button, bool rated, string answer)
    {
        using var rig = new ViewRig(new DesktopSdkSettings { ShowNewsBlast = true });
        using var manager = rig.Sdk.Manager(Internal);
        manager.Call(opens);
        rig.Frames();
        var alert = rig.ShownOf(SdkOverlayKind.Alert);

        // A real tap at the button's centre, so layout, raycast and click handling all take part,
        // unlike a direct Press by id.
        rig.Click(Centre(Child(alert, "Panel/Button " + button)));

        Assert.Empty(rig.Overlays.Visible);
        Assert.True(alert.IsDestroyed);
        Assert.Equal(rated, manager.Call<bool>("isRate"));
        // Looks at the last message only, since others may have arrived before it.
        Assert.Equal(answer, rig.Sdk.Hub.Received[^1]);
    }

    [Fact]
    public void Tapping_Close_on_a_rewarded_advert_skips_it()
    {
        using var rig = new ViewRig(new DesktopSdkSettings { AdvertSeconds = 30 });
        using var ads = rig.Sdk.Manager(Ads);
        ads.Call<bool>("showAd", 2724);
        rig.Frames();
        var advert = rig.ShownOf(SdkOverlayKind.FullScreenAdvert);
        var (min, max) = ScreenRect(Child(advert, "Button Close"));
        // The button has to lie fully on screen with its upper right corner within 60 pixels of
        // the screen's.
        Assert.True(max.X <= Width && max.Y <= Height && max.X > Width - 60 && max.Y > Height - 60, $"the Close button is at the top right: {min}..{max}");

        rig.Click((min + max) / 2);

        Assert.Empty(rig.Overlays.Visible);
        // The first message is skipped. OnRewarded is compared whole, because its isskipped flag
        // is what sets a closed advert apart; other messages are cut at the colon, so they need to
        // contain one.
        Assert.Equal(["OnRewarded:{\"item_name\":\"coins\",\"amount\":1,\"isskipped\":1}", "OnAdsCollapsed"], rig.Sdk.Hub.Received.Skip(1).Select(r => r.StartsWith("OnRewarded") ? r : r[..r.IndexOf(':')]));
    }

    /// <summary>
    /// The column blocks says whether a tap on the overlay itself is kept from the game. That is
    /// not the same as being modal: a banner blocks taps on its own strip, yet HasModal stays
    /// false.
    /// </summary>
    [Theory]
    [InlineData("toast", false)]
    [InlineData("alert", true)]
    [InlineData("advert", true)]
    [InlineData("loading", true)]
    [InlineData("banner", true)]
    public void A_modal_overlay_keeps_taps_from_the_game_under_it(string overlay, bool blocks)
    {
        using var rig = new ViewRig();
        using var manager = rig.Sdk.Manager(Internal);
        using var ads = rig.Sdk.Manager(Ads);
        // A game button over all the screen but a strip at the top.
        var game = new SceneObject("Game UI");
        var gameCanvas = game.AddComponent<Canvas>();
        game.AddComponent<GraphicRaycaster>();
        var buttonRect = new SceneObject("Play").AddComponent<RectTransform>();
        buttonRect.SetParent(gameCanvas.Transform, false);
        buttonRect.AnchorMin = Vector2.Zero;
        buttonRect.AnchorMax = Vector2.One;
        // Leaves the top 100 units free, so the probes near the top left corner further down miss
        // the game's button. Only a modal overlay can then put UI under the pointer.
        buttonRect.OffsetMax = new Vector2(0, -100);
        buttonRect.SceneObject.AddComponent<Image>();
        int taps = 0;
        buttonRect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => taps++);
        rig.Frames();
        // A first tap without any overlay shows that the button works; otherwise a count that did
        // not rise would prove nothing.
        rig.Click(new Vector2(Width / 2, Height / 2));
        Assert.Equal(1, taps);

        switch (overlay)
        {
            case "toast": manager.Call("makeToast", "Hi"); break;
            case "alert": manager.Call("popAlertDialog", "Stop"); break;
            case "advert": ads.Call<bool>("showAd", 2722); break;
            case "loading": manager.Call("showLoadingView"); break;
            case "banner": ads.Call<bool>("showAd", 2720); break;
        }
        rig.Frames();
        rig.Click(Centre(rig.Shown()[0]));

        // The first tap made 1. A blocked second tap leaves it there, and one that falls through
        // the toast makes it 2.
        Assert.Equal(blocks ? 1 : 2, taps);
        Assert.Equal(overlay is "alert" or "advert" or "loading", rig.View.HasModal);
        // Over a modal overlay the pointer is over UI wherever it is: the shell keeps world input away.
        rig.Input.MoveMouse(new Vector2(5, Height - 5)).NextFrame();
        rig.Frames();
        Assert.Equal(rig.View.HasModal, rig.Events.IsPointerOverGameObject());
        // The world's own reads of the pointer see nothing while a modal overlay is up.
        rig.Input.PointerDown(new Vector2(5, Height - 5)).NextFrame();
        rig.Frames();
        Assert.Equal(!rig.View.HasModal, Input.Input.GetMouseButton(0) && Input.Input.PointerHeld);
        // Released again so that the button does not stay held when the test ends.
        rig.Input.PointerUp().NextFrame();
        rig.Frames();
    }

    [Fact]
    public void The_overlays_stay_on_top_of_a_game_canvas_of_any_sorting_and_through_a_scene_change()
    {
        using var rig = new ViewRig();
        using var manager = rig.Sdk.Manager(Internal);
        var game = new SceneObject("Game UI").AddComponent<Canvas>();
        game.SceneObject.AddComponent<GraphicRaycaster>();
        // Gives the game's canvas the largest short as its order, on a sorting layer added for the
        // test, and a cover that fills the screen and can catch taps. The alert has to win against
        // all of that.
        game.SortingOrder = short.MaxValue;
        game.SortingLayerName = Rendering.SortingLayer.Add("Game top").Name;
        var cover = new SceneObject("Cover").AddComponent<RectTransform>();
        cover.SetParent(game.Transform, false);
        cover.AnchorMin = Vector2.Zero;
        cover.AnchorMax = Vector2.One;
        cover.SceneObject.AddComponent<Image>();
        manager.Call("popAlertDialog", "On top");
        rig.Frames();
        var alert = rig.ShownOf(SdkOverlayKind.Alert);
        var button = Child(alert, "Panel/Button OK");
        var hits = new List<RaycastResult>();
        // The first hit is the topmost one, so it has to be the alert's button and not the cover.
        rig.Events.RaycastAll(new PointerEventData { Position = Centre(button) }, hits);
        Assert.Equal(button, hits[0].SceneObject);

        // The new scene is empty. Loading it destroys the game's canvas, while the alert has to
        // live on and still answer the tap below.
        rig.Engine.Scenes.Register("Next", _ => { });
        rig.Engine.Scenes.LoadScene("Next");
        rig.Frames(2);
        Assert.True(game.IsDestroyed);
        Assert.False(alert.IsDestroyed);
        rig.Click(Centre(button));
        Assert.Empty(rig.Overlays.Visible);
    }
}
