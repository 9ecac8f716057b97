namespace Beatrova.Game.Core;

public enum AdsMediationType
{
    /// <summary>The only mediation there is.</summary>
    ADMOB = 0,
}
