using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Social;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.Services;

/// <summary>
/// Starts the social service, reports app activation and remembers the signed-in user's id.
/// The id is an identifier of the player: it is kept, never written to the log.
/// </summary>
public sealed class FacebookManager : Behaviour
{
    /// <summary>The signed-in user's id; set in the scene or copied from the service.</summary>
    public string m_FacebookID = "";

    private bool m_IsHidden;
    private float m_TimeScaleBeforeHide = 1f;

    private static SocialService? Sdk => Engine.Current.GetService<SocialService>();

    protected override void Start()
    {
        var sdk = Sdk;
        if (sdk is null)
        {
            Debug.Log("Failed to initialise the social service: none is installed");
            return;
        }

        try
        {
            if (sdk.IsInitialized)
            {
                sdk.ActivateApp();
                return;
            }

            sdk.Init(InitCallback, OnHideApp);
        }
        catch (Exception ex)
        {
            Debug.LogError("Social service start-up failed: " + ex.Message);
        }
    }

    public void InitCallback()
    {
        var sdk = Sdk;
        if (sdk is null || !sdk.IsInitialized)
        {
            Debug.Log("Failed to initialise the social service");
            return;
        }

        try
        {
            sdk.ActivateApp();
            Debug.Log("INIT success");
            if (sdk.IsLoggedIn)
            {
                Debug.Log("A social user is signed in");
                Authenticate(false);
            }
        }
        catch (Exception ex)
        {
            Debug.LogError("Social service start-up failed: " + ex.Message);
        }
    }

    /// <summary>Copies the signed-in user's id. <paramref name="showLoading"/> has no effect.</summary>
    public void Authenticate(bool showLoading)
    {
        if (Sdk?.CurrentUser is { } user)
        {
            m_FacebookID = user.UserId;
        }
    }

    /// <summary>
    /// The service's own screen hides the game (false) or gives it back (true). Time stands still
    /// meanwhile; afterwards the time scale from before comes back, so a game paused before stays paused.
    /// </summary>
    public void OnHideApp(bool isGameShown)
    {
        if (!isGameShown)
        {
            if (!m_IsHidden)
            {
                m_TimeScaleBeforeHide = Time.TimeScale;
                m_IsHidden = true;
            }

            Time.TimeScale = 0f;
        }
        else if (m_IsHidden)
        {
            Time.TimeScale = m_TimeScaleBeforeHide;
            m_IsHidden = false;
        }
    }
}
