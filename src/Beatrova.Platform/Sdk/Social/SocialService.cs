using System.Text.Json;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;

namespace Beatrova.Platform.Sdk.Social;

/// <summary>
/// The social service: start-up, app activation (each one recorded in the database's
/// <c>social_app_activations</c> table) and the signed-in user. Nobody is signed in unless a local
/// profile is configured: <c>social-profile.json</c> in the configuration folder holding
/// <c>{"user_id": "..."}</c>. Used from the main thread.
/// </summary>
public sealed class SocialService
{
    public const string ProfileFileName = "social-profile.json";
    public const int MaxUserIdLength = 64;

    /// <summary>A profile is one short object; anything much longer is not one.</summary>
    public const int MaxProfileBytes = 16 * 1024;

    private readonly SdkDatabase _database;
    private readonly IWallClock _clock;
    private readonly string? _configFolder;
    private readonly DebugLog? _log;
    private Action<bool>? _onHideGame;

    public SocialService(SdkDatabase database, IWallClock clock, string? configFolder, DebugLog? log = null)
    {
        _database = database;
        _clock = clock;
        _configFolder = configFolder;
        _log = log;
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentUser is not null;

    /// <summary>The signed-in user, or null.</summary>
    public SocialUser? CurrentUser { get; private set; }

    /// <summary>
    /// Starts the service: opens its tables and reads the local profile, then calls
    /// <paramref name="onInitComplete"/> (also when start-up failed: <see cref="IsInitialized"/>
    /// tells). <paramref name="onHideGame"/> hears when the service's own screens hide the game
    /// (false) and give it back (true).
    /// </summary>
    public void Init(Action? onInitComplete, Action<bool>? onHideGame)
    {
        _onHideGame = onHideGame;
        try
        {
            _database.EnsureReady();
            CurrentUser = ReadProfile();
            IsInitialized = true;
        }
        catch (Exception ex)
        {
            IsInitialized = false;
            _log?.Error($"Social: start-up failed: {ex.GetType().Name}: {ex.Message}");
        }

        onInitComplete?.Invoke();
    }

    /// <summary>Records that the app became active; only after start-up.</summary>
    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException("The social service is not initialised.");
        }

        var now = SdkTime.ToText(_clock.UtcNow);
        _database.Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO social_app_activations (time) VALUES ($time)";
            cmd.Parameters.AddWithValue("$time", now);
            cmd.ExecuteNonQuery();
        });
    }

    /// <summary>How many activations the database holds.</summary>
    public long ActivationCount => _database.Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM social_app_activations";
        return (long)cmd.ExecuteScalar()!;
    });

    /// <summary>
    /// Tells the game that a screen of the service covers it (false) or has gone (true). Called
    /// by whatever presents such a screen, on the main thread.
    /// </summary>
    public void SetGameShown(bool isGameShown) => _onHideGame?.Invoke(isGameShown);

    private SocialUser? ReadProfile()
    {
        if (_configFolder is null)
        {
            return null;
        }

        var path = Path.Combine(_configFolder, ProfileFileName);
        try
        {
            // Only a regular file, only so long: a FIFO here would hang the loading screen.
            using var doc = JsonDocument.Parse(RegularFile.ReadAllBytes(path, MaxProfileBytes));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("user_id", out var id)
                && id.ValueKind == JsonValueKind.String
                && id.GetString() is { Length: > 0 and <= MaxUserIdLength } userId
                && !userId.Any(char.IsControl))
            {
                return new SocialUser(userId);
            }

            _log?.Error($"Social: {ProfileFileName} has no usable \"user_id\"; nobody is signed in.");
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (JsonException ex)
        {
            _log?.Error($"Social: {ProfileFileName} is not JSON ({LogText.Outside(ex.Message)}); nobody is signed in.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Social: {ProfileFileName} could not be read ({ex.Message}); nobody is signed in.");
        }

        return null;
    }
}
