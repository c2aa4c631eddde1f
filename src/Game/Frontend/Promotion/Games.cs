namespace Morvane.Game.Frontend.Promotion;

/// <summary>The other games the menus advertise.</summary>
public enum Games { PromoA = 0, PromoB = 1, PromoC = 2 }

/// <summary>A promoted game as the promotion feed describes it: its id, store link and the pictures of its three tile formats.</summary>
public sealed class Game
{
    public string GameId = "";
    public string GameLink = "";
    public string Interstitial = "";
    public string Banner = "";
    public string Native = "";
}

/// <summary>The publisher's other games: store link, title (its text key) and a look for the promotion button, one row per <see cref="Games"/>.</summary>
public static class PromoGames
{
    public readonly record struct Entry(Games Game, string StoreLink, string TitleKey, int TileLevel);

    public static readonly Entry[] All =
    {
        new(Games.PromoA, "market://details?id=com.tandrel.puppyparkour", "promo.puppyParkour", 22),
        new(Games.PromoB, "market://details?id=com.tandrel.firetruckhero", "promo.fireTruckHero", 9),
        new(Games.PromoC, "market://details?id=com.tandrel.farmfriends", "promo.farmFriends", 17),
    };

    /// <summary>The row of <paramref name="game"/>, or null for a value that names no promoted game.</summary>
    public static Entry? Of(Games game)
    {
        foreach (var e in All) if (e.Game == game) return e;
        return null;
    }
}
