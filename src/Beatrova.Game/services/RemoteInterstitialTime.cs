using Beatrova.Game.Progress;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova.Game.Services;

/// <summary>
/// The length of the interstitial cooldown as remote configuration gives it: 15 seconds until
/// "UpdateRemoteConfigs" arrives, then the value of "remote_inter_time". Ad pacing subscribes
/// <see cref="UpdateRemoteConfigs"/> to that event and reads <see cref="Seconds"/> whenever it
/// restarts the cooldown. The listener may run on another thread than the reader, so the value
/// is one 64-bit word written and read atomically.
/// </summary>
public sealed class RemoteInterstitialTime
{
    /// <summary>The cooldown until remote configuration has answered.</summary>
    public const double BuiltInSeconds = 15;

    private static RemoteInterstitialTime? m_Instance;

    private long m_SecondsBits = BitConverter.DoubleToInt64Bits(BuiltInSeconds);

    static RemoteInterstitialTime() => Engine.RegisterStaticReset(() => Volatile.Write(ref m_Instance, null));

    public static RemoteInterstitialTime Instance
    {
        get
        {
            var current = Volatile.Read(ref m_Instance);
            if (current is not null)
            {
                return current;
            }

            Interlocked.CompareExchange(ref m_Instance, new RemoteInterstitialTime(), null);
            return Volatile.Read(ref m_Instance)!;
        }
    }

    public double Seconds => BitConverter.Int64BitsToDouble(Interlocked.Read(ref m_SecondsBits));

    /// <summary>
    /// Listener of "UpdateRemoteConfigs": takes the active "remote_inter_time". A value that is not
    /// a finite number of seconds, or is negative, is refused with an error line and the default of
    /// remote configuration (20) applies instead.
    /// </summary>
    public void UpdateRemoteConfigs()
    {
        var value = FirebaseManager.Instance?.GetConfigValue(Keys.key_remote_interstitial_time);
        if (value is { } v && v.TryGetDouble(out var seconds) && seconds >= 0)
        {
            Store(seconds);
            return;
        }

        LogError($"Remote \"{Keys.key_remote_interstitial_time}\" refused: '{value?.StringValue}' is not a number of seconds; {FirebaseRemoteConfigManager.DefaultRemoteInterstitialTime} s applies");
        Store(FirebaseRemoteConfigManager.DefaultRemoteInterstitialTime);
    }

    private void Store(double seconds) => Interlocked.Exchange(ref m_SecondsBits, BitConverter.DoubleToInt64Bits(seconds));

    private static void LogError(string text)
    {
        if (Engine.HasCurrent)
        {
            Debug.LogError(text);
        }
    }
}
