/*
 * Describes a character as data: a key and tagline, plus settings that each have a default, so a
 * design states only what differs. The enums name the choices for each slot, and the record holds
 * one choice per slot along with sizes and colours. CharacterCast passes each design to a rig
 * builder and keeps it for later lookup. Properties can be set only during creation or in a
 * with-copy, so a design stays fixed once made.
 */
using SkiaSharp;

namespace Beatrova.Content.Art;

internal enum HeadKind
{
    Human,
    AlarmClock,
    Monitor,
}

internal enum HairKind
{
    None,
    Puffs,
    Ponytail,
    LongWave,
    Braids,
    Pompadour,
    Spiky,
    Cloud,
    Buzz,
    FluffyBob,
    SideBraid,
    Tuft,
}

/// <summary>
/// Hat and hair are separate slots, and nothing here stops a design from combining any two values.
/// </summary>
internal enum HatKind
{
    None,
    Goggles,
    CaptainCap,
    StrawHat,
    Shako,
    Crown,
    Antennae,
    ClockBells,
    SproutAntenna,
    Beret,
}

/// <summary>
/// There is no None here, nor for bottoms, legs and shoes, so a design that leaves one out gets the
/// default kind instead of nothing.
/// </summary>
internal enum TopKind
{
    Hoodie,
    Windbreaker,
    Peacoat,
    Gown,
    RobotShell,
    Overalls,
    Vest,
    Leather,
    Uniform,
    FuzzyDress,
    Royal,
    Metronome,
    Sweater,
}

internal enum BottomKind
{
    Pants,
    Shorts,
    Skirt,
    LongGown,
    Robot,
    MetronomeBase,
}

internal enum LegKind
{
    Trousers,
    Bare,
    Rod,
}

internal enum ShoeKind
{
    Sneaker,
    Boot,
    Flat,
    Round,
}

/// <summary>
/// Shared by the hand and torso slots, so one character can carry two props, such as a mic in hand
/// and a tuba on the body.
/// </summary>
internal enum PropKind
{
    None,
    Mic,
    VintageMic,
    FancyMic,
    LanternMic,
    StaffMic,
    Tambourine,
    Baton,
    Drumstick,
    Tuba,
    Banjo,
    Guitar,
    Snare,
    Keytar,
}

/// <summary>
/// A design has a single extra slot, so wings and a cape can't be combined without adding a new
/// kind or property.
/// </summary>
internal enum ExtraKind
{
    None,
    Wings,
    Cape,
    WindScarf,
    Pendulum,
}

/// <summary>
/// Chosen independently of HeadKind; a design with a different head has to set fitting eyes itself,
/// or it gets Round.
/// </summary>
internal enum EyeKind
{
    Round,
    Almond,
    Sleepy,
    Screen,
    Dial,
}

/// <summary>
/// Everything that makes one character look like themselves: proportions, colours and the
/// kinds of hair, clothes and props the painter draws. Lengths are in pixels at stage size.
/// </summary>
internal sealed record CharacterDesign(string Key, string Tagline)
{
    public bool FacesLeft { get; init; }

    /// <summary>
    /// Also feeds Hip, so changing it moves the hip height as well.
    /// </summary>
    public float LegLength { get; init; } = 140f;

    public float LegWidth { get; init; } = 30f;

    public float LegSpread { get; init; } = 15f;

    public float TorsoHeight { get; init; } = 122f;

    public float ShoulderWidth { get; init; } = 92f;

    public float WaistWidth { get; init; } = 70f;

    /// <summary>
    /// A radius, so the default head is 120 pixels across, about as much as the default torso is
    /// tall.
    /// </summary>
    public float HeadRadius { get; init; } = 60f;

    public float NeckLength { get; init; } = 10f;

    public float ArmLength { get; init; } = 64f;

    public float ForearmLength { get; init; } = 60f;

    public float ArmWidth { get; init; } = 24f;

    /// <summary>Height above the ground at which the feet hang (a floating character).</summary>
    public float Lift { get; init; }

    public HeadKind Head { get; init; } = HeadKind.Human;

    public HairKind Hair { get; init; } = HairKind.None;

    public HatKind Hat { get; init; } = HatKind.None;

    public TopKind Top { get; init; } = TopKind.Hoodie;

    public BottomKind Bottom { get; init; } = BottomKind.Pants;

    public LegKind Legs { get; init; } = LegKind.Trousers;

    public ShoeKind Shoes { get; init; } = ShoeKind.Sneaker;

    /// <summary>
    /// Defaults to a mic, so an empty-handed character must set None explicitly, while the torso
    /// slot starts out empty.
    /// </summary>
    public PropKind HandProp { get; init; } = PropKind.Mic;

    public PropKind TorsoProp { get; init; } = PropKind.None;

    public ExtraKind Extra { get; init; } = ExtraKind.None;

    public EyeKind Eyes { get; init; } = EyeKind.Round;

    /// <summary>
    /// The only flag here that starts out true; bare arms have to be asked for.
    /// </summary>
    public bool LongSleeves { get; init; } = true;

    public bool Gloves { get; init; }

    public bool Lashes { get; init; }

    public bool Freckles { get; init; }

    public bool Glasses { get; init; }

    public bool Mustache { get; init; }

    public bool BrassJaw { get; init; }

    public bool BeautyMark { get; init; }

    /// <summary>The resting mouth: "Smile" for the friendly, "Closed" for the cool.</summary>
    public string RestMouth { get; init; } = "Smile";

    public SKColor Skin { get; init; } = Palette.Rgb(0xF2C4A0);

    public SKColor HairColor { get; init; } = Palette.Rgb(0x3A2A5A);

    public SKColor EyeColor { get; init; } = Palette.Rgb(0x3A7BD5);

    public SKColor TopColor { get; init; } = Palette.Rgb(0x3DD6A3);

    public SKColor TopAccent { get; init; } = Palette.Gold;

    public SKColor Inner { get; init; } = Palette.Cream;

    public SKColor BottomColor { get; init; } = Palette.Rgb(0x2A2447);

    /// <summary>
    /// Has the same default as BottomColor but isn't linked to it, so recolouring one leaves the
    /// other dark.
    /// </summary>
    public SKColor LegColor { get; init; } = Palette.Rgb(0x2A2447);

    public SKColor ShoeColor { get; init; } = Palette.White;

    public SKColor ShoeAccent { get; init; } = Palette.Coral;

    public SKColor PropColor { get; init; } = Palette.Magenta;

    public SKColor PropAccent { get; init; } = Palette.Gold;

    /// <summary>
    /// Colours have defaults even where the matching kind is None, so choosing only a hat kind
    /// already gives a complete hat.
    /// </summary>
    public SKColor HatColor { get; init; } = Palette.Gold;

    public SKColor HatAccent { get; init; } = Palette.Cream;

    public SKColor ExtraColor { get; init; } = Palette.Violet;

    public SKColor ExtraAccent { get; init; } = Palette.Gold;

    public SKColor GloveColor { get; init; } = Palette.White;

    /// <summary>The week colour the character's stage and portrait frame are lit with.</summary>
    public SKColor Theme { get; init; } = Palette.Magenta;

    /// <summary>
    /// Height of the hip above the ground, worked out on each read so that it follows both values,
    /// even in a with-copy. The default is 140 + 0 = 140; a Lift of 30 makes it 170.
    /// </summary>
    public float Hip => LegLength + Lift;
}
