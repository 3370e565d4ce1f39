namespace Orovane.Game.Core.Links;

/// <summary>
/// The players' own pictures from the social sign-in: a picture id the renderer can draw, downloaded
/// by the player's social id. Absent while no social service is available; rows then show built-in avatars.
/// </summary>
public interface IAvatarPictures
{
    /// <summary>The signed-in player's own picture, or null.</summary>
    string? OwnPicture { get; }

    /// <summary>Downloads the picture of <paramref name="socialId"/>; <paramref name="done"/> runs on the main thread with its picture id, or null when it failed.</summary>
    void Download(string socialId, Action<string?> done);
}
