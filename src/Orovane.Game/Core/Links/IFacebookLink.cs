namespace Orovane.Game.Core.Links;

/// <summary>A friend on the social network, as the friends' panel lists them.</summary>
public sealed record SocialFriend(string Id, string Name);

/// <summary>What the popups and the scene ask of the social login (Facebook_mio): its controls and what it shows.</summary>
public interface IFacebookLink
{
    /// <summary>The login control.</summary>
    void LOGIN();

    /// <summary>The logout control.</summary>
    void LOGOUT();

    /// <summary>Signed in to the network right now.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The player's own picture (downloaded in this run), or null.</summary>
    string? spritemio { get; }

    /// <summary>Raised when the login, the name, the picture or the gifts changed.</summary>
    event Action? Changed;
}
