using Beatrova.Game.Core;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Notifications;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// A short message in a small box at the top of the screen: a song that cannot start, saved
/// data that had to be reset, a reminder that arrived. Messages queue and show one after
/// another, each for <see cref="ShowSeconds"/> of real time (a paused game still shows them).
/// Any screen may call <see cref="Show"/>; without a toast in the scene the message only goes to the log.
/// </summary>
public sealed class PopupToast : Behaviour
{
    public const float ShowSeconds = 3.5f;

    /// <summary>Seconds of the fade in and out.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>Messages waiting beyond this many are dropped (the oldest waiting first).</summary>
    public const int MaxQueued = 4;

    private static PopupToast? m_Instance;

    /// <summary>The box; shown while a message is up. Set in the scene.</summary>
    public GameObject? m_Box;

    public Text? m_TextMessage;

    /// <summary>Fades the box in and out. Set in the scene.</summary>
    public CanvasGroup? m_Group;

    private readonly Queue<string> m_Queue = new();
    private string? m_Current;
    private double m_Shown;
    private NotificationService? m_Notifications;

    static PopupToast() => Engine.RegisterStaticReset(() => m_Instance = null);

    public static PopupToast? Instance => ProcessInstance.Live(m_Instance);

    /// <summary>The message on screen now, or null.</summary>
    public string? CurrentMessage => m_Current;

    public int QueuedCount => m_Queue.Count;

    /// <summary>Shows a message through the scene's toast (or only logs it when there is none).</summary>
    public static void Show(string message)
    {
        if (Instance is { } toast)
        {
            toast.Enqueue(message);
        }
        else
        {
            Debug.Log("Message: " + message);
        }
    }

    protected override void Awake()
    {
        ProcessInstance.ClaimLatest(ref m_Instance, this);
        if (m_Box.IsAlive())
        {
            m_Box.SetActive(false);
        }

        // A reminder that comes due while the game is open shows here.
        m_Notifications = Engine.GetService<NotificationService>();
        if (m_Notifications is not null)
        {
            m_Notifications.Delivered += OnNotificationDelivered;
        }
    }

    protected override void OnDestroy()
    {
        if (m_Notifications is not null)
        {
            m_Notifications.Delivered -= OnNotificationDelivered;
            m_Notifications = null;
        }
    }

    private void OnNotificationDelivered(ScheduledNotification notification, NotificationChannel channel) => Enqueue(notification.Text);

    public void Enqueue(string message)
    {
        if (string.IsNullOrWhiteSpace(message) || message == m_Current || m_Queue.Contains(message))
        {
            return;
        }

        Debug.Log("Message: " + message);
        if (m_Queue.Count >= MaxQueued)
        {
            m_Queue.Dequeue();
        }

        m_Queue.Enqueue(message);
        if (m_Current is null)
        {
            Next();
        }
    }

    /// <summary>Takes the message off the screen at once and shows the next, if any.</summary>
    public void Dismiss() => Next();

    protected override void Update()
    {
        if (m_Current is null)
        {
            return;
        }

        var age = Engine.Clock.UnscaledTime - m_Shown;
        if (age >= ShowSeconds)
        {
            Next();
            return;
        }

        if (m_Group.IsAlive())
        {
            var fadeIn = age / FadeSeconds;
            var fadeOut = (ShowSeconds - age) / FadeSeconds;
            m_Group.Alpha = (float)Math.Clamp(Math.Min(fadeIn, fadeOut), 0, 1);
        }
    }

    private void Next()
    {
        m_Current = m_Queue.Count > 0 ? m_Queue.Dequeue() : null;
        m_Shown = Engine.Clock.UnscaledTime;
        if (m_TextMessage.IsAlive())
        {
            m_TextMessage.Value = m_Current ?? "";
        }

        if (m_Group.IsAlive())
        {
            m_Group.Alpha = 0f;
        }

        if (m_Box.IsAlive())
        {
            m_Box.SetActive(m_Current is not null);
        }
    }
}
