namespace Morvane.Game.State;

/// <summary>How the player moves in a level.</summary>
public enum ControlKind { OnFoot, Bike, Car, Dog, DogRunner }

/// <summary>Level numbering: 0–29 everywhere; 0–14 human mode, 15–29 dog mode.</summary>
public static class Levels
{
    public const int Count = 30;
    public const int FirstHuman = 0, LastHuman = 14, FirstDog = 15, LastDog = 29;

    public static bool IsValid(int level) => level is >= 0 and < Count;
    public static bool IsDogMode(int level) => level >= FirstDog;
    public static bool IsLastOfMode(int level) => level is LastHuman or LastDog;

    public static ControlKind KindOf(int level) => level switch
    {
        0 or 4 or 7 or 10 or 13 => ControlKind.OnFoot,
        1 or 3 or 5 or 6 or 9 or 12 or 14 => ControlKind.Bike,
        2 or 8 or 11 => ControlKind.Car,
        20 or 26 => ControlKind.DogRunner,
        _ => ControlKind.Dog,
    };

    public static bool IsOnFoot(int level) => KindOf(level) == ControlKind.OnFoot;
    public static bool IsBike(int level) => KindOf(level) == ControlKind.Bike;
    public static bool IsCar(int level) => KindOf(level) == ControlKind.Car;
    public static bool IsDog(int level) => KindOf(level) == ControlKind.Dog;
    public static bool IsRunner(int level) => KindOf(level) == ControlKind.DogRunner;

    /// <summary>Levels lit by the alternative (night) light.</summary>
    public static bool UsesAlternativeLight(int level) => level is 2 or 8 or 11 or 18 or 24;

    /// <summary>Index into the ten dog look-at targets for a dog-mode level; the clip index is this modulo 5.</summary>
    public static int DogTargetIndex(int level) => level switch
    {
        15 => 0, 16 => 1, 17 => 2, 18 => 3, 19 => 4, 20 => 4, 21 => 5, 22 => 6,
        23 => 7, 24 => 8, 25 => 9, 26 => 9, 27 => 0, 28 => 1, 29 => 2,
        _ => -1,
    };
}
