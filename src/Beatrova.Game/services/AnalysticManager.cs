using System.Globalization;
using Beatrova.Game.Core;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Analytics;

namespace Beatrova.Game.Services;

/// <summary>
/// The game's analytics vocabulary: level starts, wins and losses of single songs and of weeks,
/// and the ad steps. Every parameter is sent as text. Events go through <see cref="FirebaseManager"/>,
/// which drops them until analytics is ready. Created on first use.
/// </summary>
public sealed class AnalysticManager : Behaviour
{
    public const string ObjectName = "Analystic Manager";

    private static AnalysticManager? m_Instance;

    static AnalysticManager() => Engine.RegisterStaticReset(() => m_Instance = null);

    /// <summary>The instance, created on a new object named "Analystic Manager" when there is none.</summary>
    public static AnalysticManager Instance => ProcessInstance.GetOrCreate(ref m_Instance, ObjectName);

    protected override void Awake() => ProcessInstance.ClaimFirst(ref m_Instance, this);

    public void LogPlayLevel(int level)
    {
        Debug.Log("Log Play Level " + Text(level));
        LogLevel("level_start", level);
    }

    public void LogWinLevel(int level) => LogLevel("level_complete", level);

    public void LogLoseLevel(int level) => LogLevel("level_fail", level);

    public void LogPlayArenaMode(int weekID) => LogLevel("level_start_arena", weekID);

    public void LogWinArenaMode(int level) => LogLevel("level_complete_arena", level);

    public void LogLoseArenaMode(int level) => LogLevel("level_fail_arena", level);

    public void LogWatchVideo(WatchVideoRewardType type)
    {
        var name = Enum.IsDefined(type) ? type.ToString() : Text((int)type);
        Send("ads_reward_show", [new AnalyticsParameter("type", name)]);
    }

    public void LogAdsInterClickShow() => Send("ad_inter_click");

    public void LogShowInterstital() => Send("ad_inter_show");

    public void LogAdsInterShowFail() => Send("ad_inter_show_fail");

    public void LogAdsInterLoadFail() => Send("ad_inter_fail");

    public void LogAdsInterLoadSuccess() => Send("ad_inter_load");

    private static void LogLevel(string eventName, int level) => Send(eventName, [new AnalyticsParameter("level", Text(level))]);

    // Without the service's manager the event is dropped, as it is while analytics is not ready.
    private static void Send(string eventName, AnalyticsParameter[] paramss) => FirebaseManager.Instance?.LogAnalyticsEvent(eventName, paramss);

    private static void Send(string eventName) => FirebaseManager.Instance?.LogAnalyticsEvent(eventName);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
