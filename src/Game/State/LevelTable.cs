namespace Morvane.Game.State;

/// <summary>
/// What the controller decides per level, in one table: numbering (0–29; 0–14 human mode, 15–29 dog mode), how the
/// player moves, which light, which region, and the level-specific extras. Everything else asks these questions
/// instead of comparing level numbers.
/// </summary>
public static class LevelTable
{
    public const int Count = 30;
    public const int FirstHuman = 0, LastHuman = 14, FirstDog = 15, LastDog = 29;

    [Flags]
    private enum Extra
    {
        None = 0,
        /// <summary>Dark sky: `Light` hidden, `Lightfs` shown.</summary>
        Night = 1,
        /// <summary>A zipline ride: its sounds play with play and fall silent behind every popup.</summary>
        Zipline = 2,
        /// <summary>A resume re-enables the second zipline rig rather than the first.</summary>
        SecondZipline = 4,
        /// <summary>The reset button stays hidden.</summary>
        NoReset = 8,
        /// <summary>The first waypoint mover under the level root starts with play.</summary>
        StartsMover = 16,
        /// <summary>The depot bike's basket puppy is delivered: its part hides on success.</summary>
        BasketDelivery = 32,
        /// <summary>The dog carries its bone from the start of play.</summary>
        CarriesBone = 64,
        /// <summary>Opens on the kennel fire: no music, and the joystick waits for the fire to be out.</summary>
        FireStart = 128,
    }

    private readonly record struct Row(ControlKind Kind, LevelRegion Region, Extra Extras = Extra.None, int DogTarget = -1);

    private const ControlKind Foot = ControlKind.OnFoot, Bike = ControlKind.Bike, Car = ControlKind.Car,
        Dog = ControlKind.Dog, Runner = ControlKind.DogRunner;
    private const LevelRegion O = LevelRegion.Origin, R = LevelRegion.R, S = LevelRegion.S;

    private static readonly Row[] rows =
    [
        /* 0 */ new(Foot, O, Extra.FireStart),
        /* 1 */ new(Bike, O),
        /* 2 */ new(Car, O, Extra.Night),
        /* 3 */ new(Bike, R, Extra.NoReset | Extra.StartsMover | Extra.BasketDelivery),
        /* 4 */ new(Foot, O, Extra.Zipline),
        /* 5 */ new(Bike, O, Extra.NoReset),
        /* 6 */ new(Bike, O),
        /* 7 */ new(Foot, O),
        /* 8 */ new(Car, O, Extra.Night),
        /* 9 */ new(Bike, R, Extra.NoReset | Extra.StartsMover | Extra.BasketDelivery),
        /* 10 */ new(Foot, O, Extra.Zipline | Extra.SecondZipline),
        /* 11 */ new(Car, O, Extra.Night),
        /* 12 */ new(Bike, R, Extra.NoReset | Extra.StartsMover | Extra.BasketDelivery),
        /* 13 */ new(Foot, O),
        /* 14 */ new(Bike, O),
        /* 15 */ new(Dog, O, DogTarget: 0),
        /* 16 */ new(Dog, O, DogTarget: 1),
        /* 17 */ new(Dog, O, DogTarget: 2),
        /* 18 */ new(Dog, O, Extra.Night | Extra.CarriesBone, DogTarget: 3),
        /* 19 */ new(Dog, O, DogTarget: 4),
        /* 20 */ new(Runner, S, DogTarget: 4),
        /* 21 */ new(Dog, O, DogTarget: 5),
        /* 22 */ new(Dog, O, DogTarget: 6),
        /* 23 */ new(Dog, O, DogTarget: 7),
        /* 24 */ new(Dog, O, Extra.Night | Extra.CarriesBone, DogTarget: 8),
        /* 25 */ new(Dog, O, DogTarget: 9),
        /* 26 */ new(Runner, S, DogTarget: 9),
        /* 27 */ new(Dog, O, DogTarget: 0),
        /* 28 */ new(Dog, O, DogTarget: 1),
        /* 29 */ new(Dog, O, DogTarget: 2),
    ];

    public static bool IsValid(int level) => (uint)level < Count;
    public static bool IsDogMode(int level) => level >= FirstDog;
    public static bool IsLastOfMode(int level) => level is LastHuman or LastDog;

    /// <summary>The first level of the dog mode when <paramref name="dog"/>, else of the human mode.</summary>
    public static int FirstOfMode(bool dog) => dog ? FirstDog : FirstHuman;

    public static ControlKind KindOf(int level) => Of(level).Kind;
    public static bool IsOnFoot(int level) => KindOf(level) == ControlKind.OnFoot;
    public static bool IsBike(int level) => KindOf(level) == ControlKind.Bike;
    public static bool IsCar(int level) => KindOf(level) == ControlKind.Car;
    public static bool IsDog(int level) => KindOf(level) == ControlKind.Dog;
    public static bool IsRunner(int level) => KindOf(level) == ControlKind.DogRunner;

    public static LevelRegion RegionOf(int level) => Of(level).Region;
    public static bool InRegionR(int level) => RegionOf(level) == LevelRegion.R;
    public static bool InRegionS(int level) => RegionOf(level) == LevelRegion.S;

    /// <summary>Levels lit by the alternative (night) light.</summary>
    public static bool UsesAlternativeLight(int level) => Has(level, Extra.Night);
    public static bool HasZipline(int level) => Has(level, Extra.Zipline);
    public static bool ResumesSecondZipline(int level) => Has(level, Extra.SecondZipline);
    public static bool HidesResetButton(int level) => Has(level, Extra.NoReset);
    public static bool StartsWaypointMover(int level) => Has(level, Extra.StartsMover);
    public static bool DeliversBasketPuppy(int level) => Has(level, Extra.BasketDelivery);
    public static bool DogCarriesBone(int level) => Has(level, Extra.CarriesBone);
    public static bool OpensOnFire(int level) => Has(level, Extra.FireStart);

    /// <summary>Index into the ten dog look-at targets for a dog-mode level, or -1 in human mode.</summary>
    public static int DogTargetIndex(int level) => Of(level).DogTarget;

    /// <summary>Index into the five dog pick-up clips: always the target index modulo 5.</summary>
    public static int DogClipIndex(int level) => DogTargetIndex(level) is var t and >= 0 ? t % 5 : -1;

    private static bool Has(int level, Extra e) => (Of(level).Extras & e) != 0;

    private static Row Of(int level)
    {
        if (!IsValid(level)) throw new ArgumentOutOfRangeException(nameof(level), level, "levels run from 0 to " + (Count - 1));
        return rows[level];
    }
}
