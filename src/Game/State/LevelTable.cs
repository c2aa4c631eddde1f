namespace Morvane.Game.State;

/// <summary>
/// How the thirty levels are numbered: 0–14 are the human mode, 15–29 the dog mode, each mode ending in its finale.
/// Everything else about a level is in its own home's spec.
/// </summary>
public static class LevelTable
{
    public const int Count = 30;
    public const int FirstHuman = 0, LastHuman = 14, FirstDog = 15, LastDog = 29;

    public static bool IsValid(int level) => (uint)level < Count;
    public static bool IsDogMode(int level) => level >= FirstDog;
    public static bool IsLastOfMode(int level) => level is LastHuman or LastDog;

    /// <summary>The first level of the dog mode when <paramref name="dog"/>, else of the human mode.</summary>
    public static int FirstOfMode(bool dog) => dog ? FirstDog : FirstHuman;
}
