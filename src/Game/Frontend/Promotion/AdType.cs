namespace Morvane.Game.Frontend.Promotion;

/// <summary>The formats of a promotion tile, each with its own picture in the feed.</summary>
public enum AdType { Banner = 0, Intersitital = 1, Native = 2 }
