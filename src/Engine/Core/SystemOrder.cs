namespace Pinwheel;

/// <summary>
/// Where each engine system runs within a phase of the frame (lower first; equal values keep the order they were
/// added). One table, so the order of the whole frame reads in one place:
///
/// | value   | system                                   | why there                                               |
/// |---------|------------------------------------------|---------------------------------------------------------|
/// | -1000   | <see cref="Input"/>                      | this frame's pointer, touches and keys before anyone reads them |
/// |  -900   | <see cref="Ui"/>                         | canvases laid out before pointer events hit-test them   |
/// |  -800   | <see cref="PointerEvents"/>              | UI events from this frame's input, before behaviours update |
/// |     0   | <see cref="Default"/>                    | everything else (audio, tweens, physics, web deliveries, bridge, Lua beats) |
/// |   100   | <see cref="Overlay"/>                    | device-SDK overlays, after the game's UI changed        |
/// |  1000   | <see cref="Render"/>                     | cameras and canvases drawn after every update           |
/// | 10000   | <see cref="Present"/>                    | the window shows the finished frame, last               |
/// </summary>
public static class SystemOrder
{
    public const int Input = -1000;
    public const int Ui = -900;
    public const int PointerEvents = -800;
    public const int Default = 0;
    public const int Overlay = 100;
    public const int Render = 1000;
    public const int Present = 10_000;
}
