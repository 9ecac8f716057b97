namespace Beatrova.Platform.Sdk.Social;

/// <summary>The signed-in user of the social service.</summary>
public sealed record SocialUser(string UserId);
