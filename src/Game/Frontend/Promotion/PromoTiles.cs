using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Frontend.Promotion;

/// <summary>The promotion feed object every scene with tiles carries, and the tiles themselves.</summary>
public static class PromoTiles
{
    /// <summary>Picture sizes the feed's pictures are made for, in reference pixels; larger ones are shown smaller.</summary>
    public static readonly Vector2 BannerSize = new(400, 100), InterstitialSize = new(320, 180), NativeSize = new(150, 150);

    /// <summary>
    /// The scene's feed component, with the configured addresses. The first of the run stays for the whole run;
    /// the one a later scene brings removes itself.
    /// </summary>
    public static CrossPromo Feed(Engine engine)
    {
        var go = new GameObject("CrossPromo");
        go.SetActive(false);
        var feed = go.AddComponent<CrossPromo>();
        feed.url = PromoSettings.FeedUrl(engine);
        feed.storePagePrefix = PromoSettings.StorePagePrefix(engine);
        go.SetActive(true);
        return feed;
    }

    /// <summary>
    /// A tile of <paramref name="type"/> in a box of <paramref name="size"/>, answering to <paramref name="key"/> once
    /// it shows; <paramref name="shownWith"/> appear with its picture.
    /// </summary>
    public static CrossPromotionAd Tile(Component parent, string name, AdType type, Vector2 anchor, Vector2 offset, Vector2 size, Key key, params GameObject[] shownWith)
    {
        var go = new GameObject(name, parent.Transform);
        go.SetActive(false);
        var picture = go.AddComponent<RawImage>();
        Place(picture.RectTransform, anchor, offset, size);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = picture;
        button.PressedScale = 0.97f;
        button.SetKeys(key);
        var tile = go.AddComponent<CrossPromotionAd>();
        tile.adType = type;
        tile.shownWithPicture = shownWith;
        go.SetActive(true);
        return tile;
    }
}
