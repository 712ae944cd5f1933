using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.frontend;

/// <summary>
/// Finds, on its first frame, what the menu builds around a tile's page after the page itself: the
/// popup that holds the page, the popup's close button and the home tile that opens it, and puts a small
/// status line on the tile. Each is null where the page sits elsewhere.
/// </summary>
public sealed class MenuTileLink : Component
{
    RectTransform? page;
    string slot = "";
    Action<MenuPopup?, Button?, Button?, Text?>? found;

    public void Bind(RectTransform page, string slot, Action<MenuPopup?, Button?, Button?, Text?> found)
    {
        this.page = page;
        this.slot = slot;
        this.found = found;
    }

    protected override void OnCreate()
    {
        if (page == null || found == null) return;
        var popup = page.SceneObject.GetComponentInParent<MenuPopup>();
        var close = popup?.panel?.Find("btn_close")?.SceneObject.GetComponent<Button>();
        var tile = SceneObject.Find("tile_" + slot) ?? FindDeep("tile_" + slot);
        Text? status = null;
        if (tile?.RectTransform is { } r)
        {
            status = UiBuilder.Text(Rect("txt_status", r, new Vector2(0f, 1f), new Vector2(100, -34), new Vector2(170, 40)), "", 28, Palette.Warning);
        }
        close?.OnClick.AddListener(() => adsmanager.instance?.ShowInterstitial());
        found(popup, close, tile?.GetComponent<Button>(), status);
        found = null;
    }

    static SceneObject? FindDeep(string name)
    {
        foreach (var b in SceneObject.FindAllOfType<Button>(includeInactive: true))
            if (b.Name == name) return b.SceneObject;
        return null;
    }
}
