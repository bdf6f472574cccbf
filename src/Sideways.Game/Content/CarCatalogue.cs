/*
 * Holds the fixed table of cars as immutable records, each pairing driving figures with the
 * measurements of a body. The table is built once, when the static class is initialised: the
 * entries are written out in order, some with a body from one of four helpers that scale a few
 * positions with the car's length, and a last pass copies in the ride heights from a separate
 * list. That list and the table are matched by index alone, so a car and its height must be added,
 * moved or removed together.
 */
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>The look and tuning of one car of the catalogue.</summary>
internal sealed record CarDesign
{
    /// <summary>
    /// The required members have no sensible default, so the compiler rejects an entry that leaves
    /// one out. The members without the keyword fall back silently to the value written here, or to
    /// zero.
    /// </summary>
    public required string Name { get; init; }
    /// <summary>What kind of car it is, for the showroom's line under the name.</summary>
    public required string Kind { get; init; }
    /// <summary>
    /// Measurements only, not a mesh. An entry either spells them all out or starts from a helper
    /// such as Sedan and replaces single values using a with expression. Measurements an entry
    /// leaves unset keep BodyShape's own defaults.
    /// </summary>
    public required BodyShape Body { get; init; }
    public required Color Paint { get; init; }
    /// <summary>
    /// Zero for the three starting cars, then strictly rising from 2500 to 125000. Nothing sorts or
    /// checks this, so a new car has to be written at the right place by hand.
    /// </summary>
    public required int Price { get; init; }

    /// <summary>
    /// Front drive is used by Tessa and Zephyr; the other entries are rear drive, the rally car
    /// included.
    /// </summary>
    public required CarPhysics.WheelType Drive { get; init; }
    /// <summary>
    /// Read this together with EngineTorque, since the ratio of the two tells more about a car's
    /// pull than either alone. Kestrel has 560 / 1000 = 0.56 and Apex Zero 1950 / 1280 = 1.52,
    /// while the heavy Goliath, with 1500 / 1750 = 0.86, pulls about as hard for its weight as
    /// Shiro with 1050 / 1220.
    /// </summary>
    public required float Mass { get; init; }
    public required float EngineTorque { get; init; }
    /// <summary>
    /// Raising this can break the rule on GearRatio below. Kestrel's 120 gives 120 + 50 = 170,
    /// under its last entry of 180, so there are only 10 to spare before the gears must be
    /// stretched too. Top speed doesn't climb steadily along the table: Rook's 130 follows Halden's
    /// 135.
    /// </summary>
    public required float MaxSpeed { get; init; }
    /// <summary>The last entry lies above the nitro top speed (<see cref="MaxSpeed"/> + 50).</summary>
    public required int[] GearRatio { get; init; }
    /// <summary>
    /// No entry in the table sets this, so changing the default changes the brakes of the whole
    /// catalogue at once.
    /// </summary>
    public float BrakeTorque { get; init; } = 300f;
    /// <summary>
    /// Kept apart from the body's WheelRadius, so the helpers don't set it. Entries that name no
    /// width, such as Tessa and Vireo, get this default; the others range from 0.18 on Pipit to
    /// 0.32 on Apex Zero.
    /// </summary>
    public float WheelWidth { get; init; } = 0.24f;
    /// <summary>Centre of mass above the ground and ahead of the middle.</summary>
    public float MassHeight { get; init; } = 0.42f;
    /// <summary>
    /// A negative value puts the centre of mass behind the middle, as on the three cars with the
    /// Supercar body, at -0.1 and -0.12. The rest keep this slight forward bias.
    /// </summary>
    public float MassForward { get; init; } = 0.05f;
    /// <summary>0 wide rectangles, 1 round pairs, 2 slim strips.</summary>
    public int Lamps { get; init; }
    /// <summary>The body's ride-height key value on a first run: the body is drawn right at it.</summary>
    public float RideHeight { get; init; }
}

/// <summary>
/// The nineteen cars, in the garage's order: the three free cars first, then by price, which climbs with
/// performance. Every name is made up.
/// </summary>
internal static class CarCatalogue
{
    // First-run ride heights, car by car (the garage's presets write the same values).
    private static readonly float[] RideHeights =
        [0f, -0.05f, -0.05f, -0.05f, -0.04f, -0.03f, -0.03f, -0.03f, -0.04f, -0.06f, -0f, -0.05f, -0.05f, -0.05f, -0f, -0.06f, -0.09f, -0.09f, -0.09f];

    /// <summary>
    /// Must stay below RideHeights: static fields are initialised in textual order, so if this came
    /// first, Build would read a null array and the class would fail to initialise. The field is
    /// readonly but the array's slots and the GearRatio arrays inside are not, so a write to them
    /// would be seen by every reader.
    /// </summary>
    public static readonly CarDesign[] Designs = Build();

    /// <summary>
    /// Works in two steps: it writes out the entries without a ride height, then fills the heights
    /// in by index. It runs once, from the initialiser of Designs, so an exception in here surfaces
    /// as a TypeInitializationException on the first use of the class.
    /// </summary>
    private static CarDesign[] Build()
    {
        // The position in this array is the car's index, and the number in the comment over each
        // entry only repeats it. Inserting a car in the middle shifts the later ones, so its ride
        // height has to go into RideHeights at the same position, or each later car takes its
        // neighbour's height.
        var cars = new CarDesign[]
        {
            // 0: the starter, a light rear-drive coupe that swings its tail from the first handbrake pull.
            new()
            {
                // RideHeight is left out here, as in the other entries, because the loop at the
                // end of Build overwrites whatever an entry sets.
                Name = "Kestrel", Kind = "light coupe", Price = 0, Paint = new Color(0.93f, 0.55f, 0.12f),
                Drive = CarPhysics.WheelType.RWD, Mass = 1000f, EngineTorque = 560f, MaxSpeed = 120f, GearRatio = [25, 50, 75, 100, 130, 180],
                WheelWidth = 0.21f, Lamps = 1,
                Body = new BodyShape
                {
                    Length = 3.95f, Width = 1.66f, WheelBase = 2.38f, WheelRadius = 0.3f,
                    Sill = 0.21f, Belt = 0.78f, Roof = 1.3f, Nose = 0.62f, Hood = 0.76f, Deck = 0.8f, Tail = 0.78f,
                    Cowl = 0.68f, RoofFront = 0.12f, RoofRear = -0.72f, DeckZ = -1.3f, BPillar = -0.35f, CPillar = 0.06f,
                },
            },
            // 1: a tall little city box on small wheels.
            new()
            {
                Name = "Pipit", Kind = "kei car", Price = 0, Paint = new Color(0.55f, 0.8f, 0.72f),
                Drive = CarPhysics.WheelType.RWD, Mass = 820f, EngineTorque = 420f, MaxSpeed = 105f, GearRatio = [22, 44, 66, 90, 120, 170],
                WheelWidth = 0.18f, Lamps = 1,
                Body = new BodyShape
                {
                    Length = 3.4f, Width = 1.5f, WheelBase = 2.36f, WheelRadius = 0.27f, Tumble = 0.07f, NoseTaper = 0.08f,
                    Sill = 0.22f, Belt = 0.86f, Roof = 1.62f, Nose = 0.72f, Hood = 0.84f, Deck = 1.0f, Tail = 0.98f,
                    Cowl = 1.12f, RoofFront = 0.72f, RoofRear = -1.48f, DeckZ = -1.64f, CPillar = 0.02f, Crown = 0.02f, DarkBumpers = true,
                },
            },
            // 2: a three-door hatch with its tail cut off square.
            new()
            {
                Name = "Corvo", Kind = "hatchback", Price = 0, Paint = new Color(0.12f, 0.36f, 0.78f),
                Drive = CarPhysics.WheelType.RWD, Mass = 1080f, EngineTorque = 600f, MaxSpeed = 125f, GearRatio = [25, 50, 80, 105, 135, 185],
                WheelWidth = 0.21f,
                Body = new BodyShape
                {
                    Length = 3.9f, Width = 1.7f, WheelBase = 2.45f, WheelRadius = 0.3f,
                    Sill = 0.21f, Belt = 0.8f, Roof = 1.4f, Nose = 0.64f, Hood = 0.78f, Deck = 0.94f, Tail = 0.9f,
                    Cowl = 0.82f, RoofFront = 0.2f, RoofRear = -1.22f, DeckZ = -1.84f, BPillar = -0.3f, CPillar = 0.04f,
                },
            },
            // 3: a plain family saloon with front drive.
            new()
            {
                Name = "Tessa", Kind = "family sedan", Price = 2500, Paint = new Color(0.72f, 0.73f, 0.75f),
                Drive = CarPhysics.WheelType.FWD, Mass = 1250f, EngineTorque = 700f, MaxSpeed = 130f, GearRatio = [28, 55, 85, 110, 140, 190],
                Body = Sedan(4.55f, 1.78f, 2.68f, 0.31f),
            },
            // 4: the long-roof version for the family with luggage.
            new()
            {
                Name = "Halden", Kind = "estate", Price = 4000, Paint = new Color(0.18f, 0.3f, 0.2f), Lamps = 2,
                Drive = CarPhysics.WheelType.RWD, Mass = 1380f, EngineTorque = 760f, MaxSpeed = 135f, GearRatio = [28, 55, 85, 115, 145, 195],
                Body = Sedan(4.7f, 1.8f, 2.75f, 0.32f) with { RoofRear = -1.9f, DeckZ = -2.2f, Deck = 1.02f, Tail = 0.98f, CPillar = 0.08f, BPillar = -0.25f },
            },
            // 5: a work truck with a covered bed.
            new()
            {
                Name = "Rook", Kind = "pickup", Price = 6000, Paint = new Color(0.6f, 0.12f, 0.1f),
                Drive = CarPhysics.WheelType.RWD, Mass = 1650f, EngineTorque = 980f, MaxSpeed = 130f, GearRatio = [25, 50, 80, 105, 135, 190],
                WheelWidth = 0.27f, MassHeight = 0.5f, Lamps = 0,
                Body = new BodyShape
                {
                    Length = 5.0f, Width = 1.86f, WheelBase = 3.05f, WheelRadius = 0.37f, Tumble = 0.1f, NoseTaper = 0.06f, TailTaper = 0.02f,
                    Sill = 0.38f, Belt = 1.02f, Roof = 1.72f, Nose = 0.98f, Hood = 1.04f, Deck = 1.02f, Tail = 1.02f,
                    Cowl = 1.15f, RoofFront = 0.62f, RoofRear = -0.45f, DeckZ = -2.0f, CPillar = 0.02f, Bed = true, DarkBumpers = true, ArchGap = 0.07f,
                },
            },
            // 6: a saloon with a big engine and rear drive.
            new()
            {
                Name = "Sable", Kind = "sports sedan", Price = 9000, Paint = new Color(0.1f, 0.1f, 0.12f), Lamps = 2,
                Drive = CarPhysics.WheelType.RWD, Mass = 1420f, EngineTorque = 900f, MaxSpeed = 150f, GearRatio = [30, 60, 90, 120, 155, 210],
                WheelWidth = 0.25f,
                Body = Sedan(4.7f, 1.84f, 2.8f, 0.33f) with { Roof = 1.34f, Belt = 0.8f, Flare = 0.03f },
            },
            // 7: a small hatch with a hot engine on the front wheels.
            new()
            {
                Name = "Zephyr", Kind = "hot hatch", Price = 12000, Paint = new Color(0.95f, 0.85f, 0.1f),
                Drive = CarPhysics.WheelType.FWD, Mass = 1120f, EngineTorque = 820f, MaxSpeed = 140f, GearRatio = [28, 55, 85, 115, 145, 200],
                Body = new BodyShape
                {
                    Length = 4.0f, Width = 1.76f, WheelBase = 2.5f, WheelRadius = 0.31f, Flare = 0.03f,
                    Sill = 0.19f, Belt = 0.78f, Roof = 1.36f, Nose = 0.6f, Hood = 0.76f, Deck = 0.92f, Tail = 0.88f,
                    Cowl = 0.8f, RoofFront = 0.16f, RoofRear = -1.26f, DeckZ = -1.9f, BPillar = -0.32f, CPillar = 0.05f, DarkBumpers = true,
                },
            },
            // 8: a wide, long-nosed muscle car with a fastback.
            new()
            {
                Name = "Brute", Kind = "muscle car", Price = 16000, Paint = new Color(0.62f, 0.05f, 0.07f),
                Drive = CarPhysics.WheelType.RWD, Mass = 1600f, EngineTorque = 1150f, MaxSpeed = 160f, GearRatio = [35, 70, 100, 135, 170, 220],
                WheelWidth = 0.28f, Lamps = 1,
                Body = new BodyShape
                {
                    Length = 4.8f, Width = 1.9f, WheelBase = 2.85f, WheelRadius = 0.35f, NoseTaper = 0.05f, TailTaper = 0.04f,
                    Sill = 0.22f, Belt = 0.8f, Roof = 1.3f, Nose = 0.72f, Hood = 0.8f, Deck = 0.84f, Tail = 0.82f,
                    Cowl = 0.5f, RoofFront = -0.12f, RoofRear = -0.85f, DeckZ = -1.75f, BPillar = -0.55f, CPillar = 0.1f,
                },
            },
            // 9: a balanced two-door with a long nose and a low, sloping roof.
            new()
            {
                Name = "Vireo", Kind = "coupe", Price = 20000, Paint = new Color(0.2f, 0.5f, 0.85f),
                Drive = CarPhysics.WheelType.RWD, Mass = 1250f, EngineTorque = 900f, MaxSpeed = 150f, GearRatio = [30, 60, 90, 120, 155, 210],
                Body = Coupe(4.35f, 1.78f, 2.6f, 0.32f),
            },
            // 10: a hatch on stilts for loose ground: arch flares, mud-proof bumpers.
            new()
            {
                Name = "Talon", Kind = "rally car", Price = 26000, Paint = new Color(0.95f, 0.95f, 0.93f), Lamps = 1,
                Drive = CarPhysics.WheelType.RWD, Mass = 1200f, EngineTorque = 1000f, MaxSpeed = 150f, GearRatio = [28, 56, 86, 116, 150, 205],
                Body = new BodyShape
                {
                    Length = 4.05f, Width = 1.8f, WheelBase = 2.5f, WheelRadius = 0.32f, Flare = 0.06f, ArchGap = 0.08f,
                    Sill = 0.3f, Belt = 0.88f, Roof = 1.48f, Nose = 0.7f, Hood = 0.86f, Deck = 1.0f, Tail = 0.96f,
                    Cowl = 0.8f, RoofFront = 0.16f, RoofRear = -1.28f, DeckZ = -1.92f, BPillar = -0.32f, CPillar = 0.05f, DarkBumpers = true,
                },
            },
            // 11: a coupe built for sideways: wide arches, stiff and light.
            new()
            {
                Name = "Shiro", Kind = "drift coupe", Price = 33000, Paint = new Color(0.9f, 0.9f, 0.92f), Lamps = 2,
                Drive = CarPhysics.WheelType.RWD, Mass = 1220f, EngineTorque = 1050f, MaxSpeed = 155f, GearRatio = [30, 60, 92, 122, 158, 215],
                WheelWidth = 0.26f, MassHeight = 0.4f,
                Body = Coupe(4.4f, 1.86f, 2.62f, 0.32f) with { Flare = 0.07f, Roof = 1.26f, DarkBumpers = true },
            },
            // 12: the biggest muscle car: long hood, short deck, lots of torque.
            new()
            {
                Name = "Goliath", Kind = "muscle car", Price = 40000, Paint = new Color(0.08f, 0.2f, 0.45f),
                Drive = CarPhysics.WheelType.RWD, Mass = 1750f, EngineTorque = 1500f, MaxSpeed = 165f, GearRatio = [35, 70, 105, 140, 175, 225],
                WheelWidth = 0.3f, Lamps = 0,
                Body = new BodyShape
                {
                    Length = 5.0f, Width = 1.96f, WheelBase = 2.95f, WheelRadius = 0.36f, NoseTaper = 0.03f, TailTaper = 0.03f, Flare = 0.03f,
                    Sill = 0.22f, Belt = 0.82f, Roof = 1.3f, Nose = 0.78f, Hood = 0.84f, Deck = 0.86f, Tail = 0.86f,
                    Cowl = 0.4f, RoofFront = -0.2f, RoofRear = -1.0f, DeckZ = -1.5f, BPillar = -0.65f, CPillar = 0.12f,
                },
            },
            // 13: a rounded little coupe from another decade.
            new()
            {
                Name = "Aurelia", Kind = "classic", Price = 48000, Paint = new Color(0.45f, 0.68f, 0.62f), Lamps = 1,
                Drive = CarPhysics.WheelType.RWD, Mass = 1100f, EngineTorque = 1000f, MaxSpeed = 150f, GearRatio = [28, 56, 88, 118, 150, 205],
                WheelWidth = 0.2f,
                Body = new BodyShape
                {
                    Length = 4.15f, Width = 1.66f, WheelBase = 2.4f, WheelRadius = 0.32f, NoseTaper = 0.22f, TailTaper = 0.18f, Crown = 0.07f, Tumble = 0.18f,
                    Sill = 0.25f, Belt = 0.84f, Roof = 1.36f, Nose = 0.7f, Hood = 0.86f, Deck = 0.86f, Tail = 0.76f,
                    Cowl = 0.5f, RoofFront = 0.06f, RoofRear = -0.8f, DeckZ = -1.22f, BPillar = -0.55f, CPillar = 0.1f,
                },
            },
            // 14: a long, fast two-door for crossing countries.
            new()
            {
                Name = "Meridian", Kind = "grand tourer", Price = 58000, Paint = new Color(0.35f, 0.05f, 0.12f), Lamps = 2,
                Drive = CarPhysics.WheelType.RWD, Mass = 1500f, EngineTorque = 1400f, MaxSpeed = 175f, GearRatio = [35, 70, 105, 140, 180, 235],
                WheelWidth = 0.27f,
                Body = GrandTourer(4.75f, 1.92f, 2.82f, 0.34f),
            },
            // 15: the grand tourer's lighter, angrier sister.
            new()
            {
                Name = "Corsair", Kind = "grand tourer", Price = 70000, Paint = new Color(0.25f, 0.27f, 0.3f),
                Drive = CarPhysics.WheelType.RWD, Mass = 1450f, EngineTorque = 1550f, MaxSpeed = 185f, GearRatio = [35, 72, 110, 145, 185, 245],
                WheelWidth = 0.28f,
                Body = GrandTourer(4.65f, 1.95f, 2.76f, 0.34f) with { Roof = 1.2f, Flare = 0.05f },
            },
            // 16: a wedge with the engine behind the seats.
            new()
            {
                Name = "Vantor", Kind = "supercar", Price = 85000, Paint = new Color(0.95f, 0.4f, 0.05f), Lamps = 2,
                Drive = CarPhysics.WheelType.RWD, Mass = 1350f, EngineTorque = 1600f, MaxSpeed = 195f, GearRatio = [38, 76, 115, 155, 195, 255],
                WheelWidth = 0.3f, MassHeight = 0.38f, MassForward = -0.1f,
                Body = Supercar(4.45f, 1.98f, 2.65f, 0.34f),
            },
            // 17: a sharper supercar with a taller tail.
            new()
            {
                Name = "Spectre", Kind = "supercar", Price = 100000, Paint = new Color(0.5f, 0.1f, 0.65f), Lamps = 2,
                Drive = CarPhysics.WheelType.RWD, Mass = 1320f, EngineTorque = 1750f, MaxSpeed = 205f, GearRatio = [40, 80, 120, 160, 205, 265],
                WheelWidth = 0.3f, MassHeight = 0.38f, MassForward = -0.1f,
                Body = Supercar(4.55f, 2.0f, 2.7f, 0.35f) with { Tail = 0.92f, Deck = 0.92f, Roof = 1.1f },
            },
            // 18: the top of the list: low, wide and quicker than anything.
            new()
            {
                Name = "Apex Zero", Kind = "hypercar", Price = 125000, Paint = new Color(0.1f, 0.6f, 0.35f), Lamps = 2,
                Drive = CarPhysics.WheelType.RWD, Mass = 1280f, EngineTorque = 1950f, MaxSpeed = 220f, GearRatio = [42, 84, 126, 170, 215, 280],
                WheelWidth = 0.32f, MassHeight = 0.36f, MassForward = -0.12f,
                Body = Supercar(4.6f, 2.04f, 2.72f, 0.35f) with { Roof = 1.06f, Belt = 0.68f, Flare = 0.07f, Nose = 0.46f, Hood = 0.6f },
            },
        };
        // The property is init-only, so each record is copied with the new height and the copy
        // replaces it in the slot; the copy still shares the same GearRatio array. Slot 1, Pipit,
        // gets -0.05 and slot 16, Vantor, gets -0.09. The loop runs over the cars: a height too
        // few throws an IndexOutOfRangeException, while a height too many is ignored without a
        // sign.
        for (int i = 0; i < cars.Length; i++) cars[i] = cars[i] with { RideHeight = RideHeights[i] };
        return cars;
    }

    /// <summary>
    /// Heights are fixed, while the lengthwise positions scale with the length and run from nose to
    /// tail as Cowl, RoofFront, RoofRear, DeckZ. For Tessa's 4.55 they come to about 0.77, 0.14,
    /// -0.96 and -1.46. Overrides apply afterwards as absolute values: Halden's RoofRear goes from
    /// about -0.99 to -1.9, which makes the long roof, and won't follow if its length is changed.
    /// </summary>
    private static BodyShape Sedan(float length, float width, float wheelBase, float wheel) => new()
    {
        Length = length, Width = width, WheelBase = wheelBase, WheelRadius = wheel,
        Sill = 0.22f, Belt = 0.82f, Roof = 1.4f, Nose = 0.68f, Hood = 0.8f, Deck = 0.86f, Tail = 0.82f,
        Cowl = length * 0.17f, RoofFront = length * 0.03f, RoofRear = -length * 0.21f, DeckZ = -length * 0.32f, CPillar = 0.12f,
    };

    /// <summary>
    /// Lower than the sedan and with a shorter roof: 0.19 of the length against 0.24. BPillar
    /// scales as well and must stay between RoofFront and RoofRear; at Vireo's 4.35 it is about
    /// -0.44, between 0.09 and -0.74.
    /// </summary>
    private static BodyShape Coupe(float length, float width, float wheelBase, float wheel) => new()
    {
        Length = length, Width = width, WheelBase = wheelBase, WheelRadius = wheel,
        Sill = 0.2f, Belt = 0.76f, Roof = 1.28f, Nose = 0.6f, Hood = 0.74f, Deck = 0.8f, Tail = 0.78f,
        Cowl = length * 0.18f, RoofFront = length * 0.02f, RoofRear = -length * 0.17f, DeckZ = -length * 0.35f, BPillar = -length * 0.1f, CPillar = 0.08f,
    };

    /// <summary>
    /// The cabin sits far back, as even RoofFront is negative: at Meridian's 4.75 the roof runs
    /// from about -0.33 to -1.09, with Cowl at 0.33. Flare is set here too, so Corsair's 0.05
    /// replaces this 0.03 and isn't added to it.
    /// </summary>
    private static BodyShape GrandTourer(float length, float width, float wheelBase, float wheel) => new()
    {
        Length = length, Width = width, WheelBase = wheelBase, WheelRadius = wheel, Tumble = 0.17f, Flare = 0.03f,
        Sill = 0.2f, Belt = 0.74f, Roof = 1.25f, Nose = 0.58f, Hood = 0.74f, Deck = 0.8f, Tail = 0.8f,
        Cowl = length * 0.07f, RoofFront = -length * 0.07f, RoofRear = -length * 0.23f, DeckZ = -length * 0.38f, BPillar = -length * 0.17f, CPillar = 0.14f,
    };

    /// <summary>
    /// The wedge comes from the heights: Hood at 0.64 against Deck at 0.86, a rise of 0.22 where
    /// the other helpers have 0.06. A caller that changes one should check the other; Apex Zero
    /// lowers Hood to 0.6 and widens the rise to 0.26. BPillar is a constant far outside the roof's
    /// span and doesn't scale with length, unlike the positions around it.
    /// </summary>
    private static BodyShape Supercar(float length, float width, float wheelBase, float wheel) => new()
    {
        Length = length, Width = width, WheelBase = wheelBase, WheelRadius = wheel, AxleShift = -0.05f, Tumble = 0.22f, Flare = 0.05f, NoseTaper = 0.16f,
        Sill = 0.18f, Belt = 0.72f, Roof = 1.12f, Nose = 0.5f, Hood = 0.64f, Deck = 0.86f, Tail = 0.86f,
        Cowl = length * 0.21f, RoofFront = length * 0.04f, RoofRear = -length * 0.13f, DeckZ = -length * 0.4f, BPillar = 100f, CPillar = 0.18f,
    };
}
