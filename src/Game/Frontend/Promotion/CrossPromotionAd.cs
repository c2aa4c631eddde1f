using System.Collections;
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.UI;
using Morvane.Platform.Web;

namespace Morvane.Game.Frontend.Promotion;

/// <summary>
/// A promotion tile: shows the picture of one game from the feed in the tile's format and opens that game's store
/// page when tapped. Transparent and inert until its picture has arrived; stays so when there is no feed or game.
/// </summary>
public sealed class CrossPromotionAd : Script
{
    public AdType adType;
    public RawImage? Icon;
    public Button? button;
    public Game? currentGame;

    /// <summary>Decoration shown only together with the picture (a caption, a frame), so an empty tile leaves nothing behind.</summary>
    public GameObject[] shownWithPicture = Array.Empty<GameObject>();

    private Vector2 slot;
    private bool badge;
    private WebGet? request;
    private Action? open;
    private bool listening;

    /// <summary>True once the picture is shown and the tile takes taps.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>True while its picture is on the way.</summary>
    public bool IsLoading => request != null;

    protected override void OnCreate()
    {
        // The picture is not a sprite: a sprite image in its place goes, a raw image comes (one graphic per object).
        if (GetComponent<Image>() is { } sprite) Engine.DestroyImmediate(sprite);
        Icon = GetComponent<RawImage>() ?? GameObject.AddComponent<RawImage>();
        button = GetComponent<Button>();
        Icon.RaycastTarget = false;
        Icon.Color = Icon.Color with { A = 0f };
        // Not focusable either: Tab and Enter must not reach a tile nobody can see, nor its key badge float alone.
        if (button != null)
        {
            button.TargetGraphic = Icon;
            button.Interactable = false;
            badge = button.ShowKeyBadge;
            button.ShowKeyBadge = false;
        }
        slot = Icon.RectTransform.SizeDelta;
        foreach (var o in shownWithPicture) if (o != null) o.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (button == null || listening) return;
        open ??= OpenLink;
        button.OnClick.AddListener(open);
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        button?.OnClick.RemoveListener(open!);
        listening = false;
    }

    protected override void OnStart()
    {
        var feed = CrossPromo.ins;
        if (feed == null || !IsAlive(feed) || !feed.isloaded) return;
        currentGame = feed.LoadGame();
        if (currentGame != null) StartSequence(ShowPicture(currentGame));
    }

    protected override void OnDestroy()
    {
        request?.Abort();
        request = null;
    }

    /// <summary>The feed member holding this tile's picture.</summary>
    public static string PictureOf(Game game, AdType type) => type switch
    {
        AdType.Banner => game.Banner,
        AdType.Intersitital => game.Interstitial,
        _ => game.Native,
    };

    private IEnumerator ShowPicture(Game game)
    {
        var r = Engine.Service<WebService>().GetPicture(PictureOf(game, adType));
        request = r;
        yield return r;
        request = null;
        if (!r.Succeeded || r.Picture == null)
        {
            Engine.Log.Info(r.Error);
            yield break;
        }
        var picture = r.Picture;
        var icon = Icon!;
        icon.Texture = picture;
        // The picture's own size, but never past the tile's place: a feed must not be able to cover the screen.
        float w = picture.Width, h = picture.Height;
        float scale = 1f;
        if (slot.X > 0 && slot.Y > 0) scale = MathF.Min(1f, MathF.Min(slot.X / w, slot.Y / h));
        icon.RectTransform.SizeDelta = new Vector2(MathF.Round(w * scale), MathF.Round(h * scale));
        icon.RaycastTarget = true;
        icon.Color = icon.Color with { A = 1f };
        if (button != null) { button.Interactable = true; button.ShowKeyBadge = badge; }
        foreach (var o in shownWithPicture) if (o != null) o.SetActive(true);
        IsShowing = true;
    }

    private void OpenLink()
    {
        var game = currentGame;
        if (game == null) return;
        string link = game.GameLink + CrossPromo.Referrer;
        string prefix = CrossPromo.ins is { } feed && IsAlive(feed) ? feed.storePagePrefix : PromoSettings.DefaultStorePagePrefix;
        if (!CrossPromo.LinkAllowed(link, prefix, out var reason))
        {
            Engine.Log.Warning($"Promotion link not opened ({reason})");
            return;
        }
        Engine.Service<IDevice>().OpenAddress(link);
    }
}
