/*
 * Relays cross-promotion operations to a Java object fetched through Manager on each call. Public
 * methods name themselves to the inherited Call, which swaps that name for the Java one in the
 * table. Image and icon lookups return path strings that may be null, while the remaining
 * operations return nothing.
 */
using Pinwheel.Bridge;

namespace Pinwheel.Shell;

/// <summary>The calls into the cross-promotion manager ("com.common.android.moregame.MoreGames").</summary>
public sealed class ZVKMoreGamesAdapter : ZVKAdapter
{
    static ZVKMoreGamesAdapter? _instance;

    public static ZVKMoreGamesAdapter Instance => _instance ??= new ZVKMoreGamesAdapter();

    /// <summary>
    /// Two entries are easy to misread: refresh runs Java's "init", and setGameObjectName maps to
    /// "setGameObjName", the shorter form that the advert adapter also uses.
    /// "getIconsPathForUntiy3D" is sent exactly as spelled.
    /// </summary>
    ZVKMoreGamesAdapter() : base(new Dictionary<string, string>
    {
        [nameof(setGameObjectName)] = "setGameObjName",
        [nameof(getIconsPath)] = "getIconsPathForUntiy3D",
        [nameof(getButtonImagePath)] = "getButtonImagePath",
        [nameof(getDefaultAppIconPath)] = "getDefaultAppIconPath",
        [nameof(getFirstAppIconPath)] = "getFirstAppIconPath",
        [nameof(getSmallButtonImagePath)] = "getSmallButtonImagePath",
        [nameof(refresh)] = "init",
        [nameof(show)] = "show",
        [nameof(clickedMoreGameButton)] = "clickedMoreGameButton",
        [nameof(moreGameIconChanged)] = "moreGameIconChanged",
    }) { }

    protected override JavaObject Manager() => AndroidHelper.getMoregamesManagerAndroidObject();

    public void setGameObjectName(string? gameObjectName) => Call(nameof(setGameObjectName), gameObjectName);
    public string? getIconsPath() => Call<string>(nameof(getIconsPath));
    public string? getButtonImagePath() => Call<string>(nameof(getButtonImagePath));
    public string? getDefaultAppIconPath() => Call<string>(nameof(getDefaultAppIconPath));
    public string? getFirstAppIconPath() => Call<string>(nameof(getFirstAppIconPath));
    public string? getSmallButtonImagePath() => Call<string>(nameof(getSmallButtonImagePath));
    public void refresh() => Call(nameof(refresh));
    public void show(int animation) => Call(nameof(show), animation);
    /// <summary>
    /// The index goes to Java as given, with no range check.
    /// </summary>
    public void clickedMoreGameButton(int index) => Call(nameof(clickedMoreGameButton), index);
    public void moreGameIconChanged(int index) => Call(nameof(moreGameIconChanged), index);
}
