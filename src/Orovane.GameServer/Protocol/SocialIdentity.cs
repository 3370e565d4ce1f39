using System.Globalization;

namespace Orovane.GameServer.Protocol;

/// <summary>How the client's social login fields read: "NULL" stands for "not logged in".</summary>
internal static class SocialIdentity
{
    private const string Placeholder = "NULL";

    private static bool IsSet(string text) =>
        text.Length > 0 && !text.Equals(Placeholder, StringComparison.OrdinalIgnoreCase);

    /// <summary>A real social id (the first one of an account earns the login reward).</summary>
    public static bool IsRealIdentity(string facebookId) => IsSet(facebookId);

    /// <summary>
    /// The name shown for a player: the social name when there is one, else "PLAYER id". A name that would
    /// read as a simulated rival's (the client marks those by their prefix) is shown as "PLAYER id" too:
    /// a person is never passed off as a rival, nor a rival as a person.
    /// </summary>
    public static string DisplayName(long id, string facebookName) =>
        IsSet(facebookName) && !LooksSimulated(facebookName)
            ? facebookName
            : "PLAYER " + id.ToString(CultureInfo.InvariantCulture);

    private static bool LooksSimulated(string name) =>
        name.TrimStart().StartsWith(Tournaments.Rivals.NamePrefix.TrimEnd(), StringComparison.OrdinalIgnoreCase) &&
        (name.TrimStart().Length == Tournaments.Rivals.NamePrefix.Length - 1 ||
         !char.IsLetterOrDigit(name.TrimStart()[Tournaments.Rivals.NamePrefix.Length - 1]));

    /// <summary>The client builds a picture address from this id, so only a plain numeric id is passed on.</summary>
    public static string AvatarOf(string facebookId) =>
        facebookId.Length is > 0 and <= 24 && facebookId.All(char.IsAsciiDigit) ? facebookId : Placeholder;

    /// <summary>An empty row of the tournament table.</summary>
    public const string EmptyName = "---";

    public const string NoAvatar = Placeholder;
}
