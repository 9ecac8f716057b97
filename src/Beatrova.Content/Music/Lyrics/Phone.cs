namespace Beatrova.Content.Music.Lyrics;

/// <summary>
/// The sounds our singers make, named as in the usual two-letter phonetic alphabet for American
/// English. Vowels first (diphthongs glide from one vowel quality to another), then consonants.
/// </summary>
public enum Phone : byte
{
    /// <summary>fleece</summary>
    IY,

    /// <summary>kit</summary>
    IH,

    /// <summary>dress</summary>
    EH,

    /// <summary>trap</summary>
    AE,

    /// <summary>father, lot</summary>
    AA,

    /// <summary>thought</summary>
    AO,

    /// <summary>foot</summary>
    UH,

    /// <summary>goose</summary>
    UW,

    /// <summary>strut</summary>
    AH,

    /// <summary>nurse</summary>
    ER,

    /// <summary>the weak vowel of "a", "sofa"</summary>
    AX,

    /// <summary>face</summary>
    EY,

    /// <summary>price</summary>
    AY,

    /// <summary>goat</summary>
    OW,

    /// <summary>mouth</summary>
    AW,

    /// <summary>choice</summary>
    OY,

    P,
    B,
    T,
    D,
    K,
    G,
    F,
    V,

    /// <summary>thin</summary>
    TH,

    /// <summary>this</summary>
    DH,
    S,
    Z,

    /// <summary>ship</summary>
    SH,

    /// <summary>measure</summary>
    ZH,
    HH,

    /// <summary>church</summary>
    CH,

    /// <summary>judge</summary>
    JH,
    M,
    N,

    /// <summary>sing</summary>
    NG,
    L,
    R,
    W,
    Y,
}
