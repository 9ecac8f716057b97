namespace Beatrova.Content.Music.Lyrics;

/// <summary>Facts about each <see cref="Phone"/>: its kind, voicing and where in the mouth it is made.</summary>
public static class Phones
{
    public static PhoneKind Kind(Phone p) => p switch
    {
        <= Phone.AX => PhoneKind.Vowel,
        <= Phone.OY => PhoneKind.Diphthong,
        <= Phone.G => PhoneKind.Stop,
        Phone.CH or Phone.JH => PhoneKind.Affricate,
        Phone.HH => PhoneKind.Aspirate,
        <= Phone.ZH => PhoneKind.Fricative,
        <= Phone.NG => PhoneKind.Nasal,
        _ => PhoneKind.Approximant,
    };

    public static bool IsVowel(Phone p) => p <= Phone.OY;

    /// <summary>Voiced consonants carry the glottal buzz through them.</summary>
    public static bool IsVoiced(Phone p) => IsVowel(p) || p is Phone.B or Phone.D or Phone.G or Phone.V or Phone.DH or Phone.Z or Phone.ZH
        or Phone.JH or Phone.M or Phone.N or Phone.NG or Phone.L or Phone.R or Phone.W or Phone.Y;

    /// <summary>Sounds the voice can sing through without a break: nasals and approximants.</summary>
    public static bool IsSonorant(Phone p) => Kind(p) is PhoneKind.Nasal or PhoneKind.Approximant;

    /// <summary>Parses a phone name ("AY", "ng", …).</summary>
    public static Phone Parse(string name) =>
        Enum.TryParse<Phone>(name, ignoreCase: true, out var p) && Enum.IsDefined(p) && !int.TryParse(name, out _)
            ? p
            : throw new FormatException($"'{name}' is not a phone.");
}
