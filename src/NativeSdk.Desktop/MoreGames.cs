/*
 * Serves cross-promotion pictures to the game as file paths, taken from the settings or drawn on
 * demand. Path requests go through Icons and ButtonImage, which consult Draws and, if it holds,
 * have Draw compute the pixels, write a PNG and return its path. The paths are then kept in
 * fields, so a picture is drawn once per instance. Notices go to the object in _target, which
 * registration replaces.
 */
using System.Numerics;
using Pinwheel.Bridge;
using Pinwheel.IO;
using Pinwheel.Rendering;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>
/// "com.common.android.moregame.MoreGames": the cross-promotion artwork and icons of the settings (or, when the
/// settings name none, pictures it draws into the data folder, as a device downloads them), and a page shown as
/// an alert. Once an object registers, it is told a second later that the pictures are on disk.
/// </summary>
sealed class MoreGames
{
    public const string ClassName = "com.common.android.moregame.MoreGames";
    public const string ArtworkFolder = "moregames";
    /// <summary>
    /// One icon is drawn per pair, and the pair's index also selects its white shape in Icon.
    /// </summary>
    static readonly (Color From, Color To)[] IconColours =
    [
        (new(1f, 0.55f, 0.45f), new(0.95f, 0.3f, 0.45f)),
        (new(0.4f, 0.85f, 0.8f), new(0.15f, 0.6f, 0.75f)),
        (new(1f, 0.85f, 0.35f), new(0.95f, 0.6f, 0.2f)),
    ];

    readonly DesktopSdk _sdk;
    string _target = "[MoreGameButton]";
    string[]? _drawnIcons;
    string? _drawnButton;

    public MoreGames(DesktopSdk sdk)
    {
        _sdk = sdk;
        var s = sdk.Settings;
        sdk.DefineManager(ClassName, c =>
        {
            sdk.Action(c, "setGameObjName", [Param.Text("gameObjectName")], a =>
            {
                _target = (string?)a[0] ?? "";
                // Registering again within the second drops the pending notice, so only the latest
                // registration is answered.
                sdk.CancelTimers(this);
                sdk.After(1, this, () => sdk.Send(_target, "OnMoreGameDownloadImagesFinished", ""));
            });
            sdk.Method(c, "getIconsPathForUntiy3D", JavaType.String, _ => string.Join(',', Icons()));
            sdk.Method(c, "getButtonImagePath", JavaType.String, _ => ButtonImage());
            sdk.Method(c, "getDefaultAppIconPath", JavaType.String, _ => s.MoreGameDefaultIcon);
            sdk.Method(c, "getFirstAppIconPath", JavaType.String, _ => Icons().FirstOrDefault() ?? "");
            sdk.Method(c, "getSmallButtonImagePath", JavaType.String, _ => s.MoreGameSmallButtonImage);
            sdk.Action(c, "init", [], _ =>
            {
                // Asking for the paths draws missing pictures, so the files exist before the
                // notice goes out. With icons present, the button is not drawn until it is
                // requested.
                if (Icons().Length > 0 || ButtonImage().Length > 0) sdk.Send(_target, "OnMoreGameDownloadImagesFinished", "");
            });
            sdk.Action(c, "show", [Param.Int("animation")], _ =>
            {
                sdk.Send(_target, "OnMoreGameDidAppear", "");
                sdk.Alert("More games", "The maker's other apps would be listed here.", _ => sdk.Send(_target, "OnMoreGameDidDisappear", ""), "Close");
            });
            sdk.Action(c, "clickedMoreGameButton", [Param.Int("index")], a => sdk.Toast($"The store page of app {a[0]} would open here."));
            sdk.Action(c, "moreGameIconChanged", [Param.Int("index")], _ => { });
        });
    }

    /// <summary>
    /// Artwork is all or nothing: a single configured icon or a button picture turns drawing off
    /// for both, and the one left unset is then answered as empty.
    /// </summary>
    bool Draws => _sdk.Settings.MoreGameIcons.Length == 0 && _sdk.Settings.MoreGameButtonImage.Length == 0 && _sdk.Settings.DrawMoreGameArtwork;

    string[] Icons()
    {
        if (!Draws) return _sdk.Settings.MoreGameIcons;
        return _drawnIcons ??= IconColours.Select((c, i) => Draw($"icon{i + 1}.png", 128, 128, (p, size) => Icon(p, size, c.From, c.To, i))).ToArray();
    }

    string ButtonImage()
    {
        if (!Draws) return _sdk.Settings.MoreGameButtonImage;
        return _drawnButton ??= Draw("button.png", 200, 200, Badge);
    }

    /// <summary>Writes a picture under the data folder and answers its path, as the device's download would.</summary>
    string Draw(string name, int width, int height, Func<Vector2, Vector2, Color> pixel)
    {
        string path = SafePath.Combine(_sdk.Folders.DataFolder, ArtworkFolder + "/" + name);
        // Four bytes per pixel in the order red, green, blue, alpha, row by row. In a picture 128
        // wide, pixel x=1, y=2 starts at (2 * 128 + 1) * 4 = 1028.
        var rgba = new byte[width * height * 4];
        var size = new Vector2(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // The half-pixel offset samples the pixel's centre, which keeps shapes symmetric
                // about size / 2.
                var c = pixel(new Vector2(x + 0.5f, y + 0.5f), size);
                int o = (y * width + x) * 4;
                rgba[o] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
                rgba[o + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
                rgba[o + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
                rgba[o + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
            }
        // WriteAllBytes does not create folders, so this has to come first.
        FileSystem.CreateParentFolder(path);
        File.WriteAllBytes(path, PngCodec.Encode(width, height, rgba));
        return path;
    }

    // A rounded square in a gradient with a white shape of its own: a circle, a diamond or a ring.
    static Color Icon(Vector2 p, Vector2 size, Color from, Color to, int shape)
    {
        // A signed distance in pixels, negative inside the outline. Alpha falls from 1 at -0.5 to
        // 0 at 0.5, giving a smooth edge one pixel wide.
        float edge = RoundedSquare(p, size, 28);
        if (edge > 0.5f) return new Color(0, 0, 0, 0);
        var colour = Color.Lerp(from, to, p.Y / size.Y);
        var d = p - size / 2;
        // Also negative inside the white shape: a circle of radius 30, a diamond reaching 36 from
        // the centre, or a ring between radii 19 and 37.
        float inner = shape switch
        {
            0 => d.Length() - 30,
            1 => MathF.Abs(d.X) + MathF.Abs(d.Y) - 36,
            _ => MathF.Abs(d.Length() - 28) - 9,
        };
        float white = Math.Clamp(0.5f - inner, 0, 1);
        return Color.Lerp(colour, Color.White, white) with { A = Math.Clamp(0.5f - edge, 0, 1) };
    }

    // The button's own picture: a round badge with a star of small dots.
    static Color Badge(Vector2 p, Vector2 size)
    {
        var d = p - size / 2;
        // For the 200-pixel button the badge's radius is 100 - 4 = 96, and the white ring below
        // covers radii 81 to 91.
        float edge = d.Length() - size.X / 2 + 4;
        if (edge > 0.5f) return new Color(0, 0, 0, 0);
        float ring = MathF.Abs(d.Length() - size.X / 2 + 14) - 5;
        var colour = ring < 0.5f ? Color.Lerp(new Color(0.5f, 0.4f, 0.95f), Color.White, Math.Clamp(0.5f - ring, 0, 1)) : new Color(0.5f, 0.4f, 0.95f);
        return colour with { A = Math.Clamp(0.5f - edge, 0, 1) };
    }

    /// <summary>
    /// Signed distance to a square inset 2 pixels from the picture's border. For size 128 and
    /// corner 28, q is the offset from the centre minus 34: the centre gives -34 - 28 = -62, and a
    /// point 62 to its right gives 28 - 28 = 0, on the outline.
    /// </summary>
    static float RoundedSquare(Vector2 p, Vector2 size, float corner)
    {
        var q = Vector2.Abs(p - size / 2) - size / 2 + new Vector2(corner + 2);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - corner;
    }
}
