/*
 * Holds the analytics service and the log it finds at construction and passes calls straight on to
 * that service. Each public method reads Sdk inside its own try block, so a missing service and a
 * failing one take the same path and end in that method's catch. The overloads taking a parameter
 * array or just a name write the message to the log; the other methods drop it silently.
 */
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Sdk.Analytics;
using Beatrova.Platform.Sdk.Core;

namespace Beatrova.Game.Services;

/// <summary>Forwards analytics calls to the analytics service; nothing the service throws gets past it.</summary>
public sealed class FirebaseAnalyticsManager
{
    private readonly AnalyticsService? m_Analytics;
    private readonly DebugLog m_Log;

    public FirebaseAnalyticsManager()
        : this(Engine.Current)
    {
    }

    public FirebaseAnalyticsManager(Engine engine)
    {
        // Looked up once, here: a service installed later is not picked up by this object.
        m_Analytics = engine.GetService<ServiceCore>()?.Analytics;
        m_Log = engine.Log;
    }

    /// <summary>
    /// Throws instead of returning null, so read it inside a try block; outside one, a missing
    /// service would reach the caller.
    /// </summary>
    private AnalyticsService Sdk => m_Analytics ?? throw new InvalidOperationException("No analytics service is installed.");

    public void LogEvent(string eventName, string parameterName, int value)
    {
        try
        {
            Sdk.LogEvent(eventName, parameterName, (long)value);
        }
        catch (Exception)
        {
        }
    }

    public void LogEvent(string eventName, string parameterName, double value)
    {
        try
        {
            Sdk.LogEvent(eventName, parameterName, value);
        }
        catch (Exception)
        {
        }
    }

    public void LogEvent(string eventName, AnalyticsParameter[] param)
    {
        try
        {
            Sdk.LogEvent(eventName, param);
        }
        catch (Exception ex)
        {
            // With no service installed, every call writes "EX No analytics service is installed."
            m_Log.Line("EX " + ex.Message);
        }
    }

    public void LogEvent(string eventName)
    {
        try
        {
            Sdk.LogEvent(eventName);
        }
        catch (Exception ex)
        {
            m_Log.Line("EX " + ex.Message);
        }
    }

    public void SetUserProperty(string propertyName, string property)
    {
        try
        {
            Sdk.SetUserProperty(propertyName, property);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>The standard purchase event; a report only, nothing in the game sells yet.</summary>
    public void LogPurchase(double amount, string currencyCode)
    {
        try
        {
            Sdk.LogPurchase(amount, currencyCode);
        }
        catch (Exception)
        {
        }
    }
}
