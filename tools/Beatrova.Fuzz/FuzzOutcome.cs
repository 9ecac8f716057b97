namespace Beatrova.Fuzz;

/// <summary>How one fuzz case ended.</summary>
public enum FuzzOutcome
{
    /// <summary>The reader returned a sound chart and cached it.</summary>
    Chart,

    /// <summary>The reader refused the text with its own error and cached nothing.</summary>
    Refused,

    /// <summary>Anything else: another exception, a hang, too much memory, a bad chart or a bad cache.</summary>
    Fault,
}
