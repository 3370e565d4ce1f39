namespace Orovane.GameServer.Storage;

/// <summary>
/// The members of the server's social network, their access tokens, requests and photos. Secrets are
/// given and kept as hashes only. Implementations hold no shared state in memory: several server
/// processes on one database behave as one network.
/// </summary>
public interface ISocialStore
{
    /// <summary>
    /// Logs member <paramref name="memberId"/> in again when <paramref name="keyHash"/> is its key's: its
    /// name and e-mail become these, and a token with <paramref name="tokenHash"/> is stored; false when
    /// no member has that id and key (nothing changes).
    /// </summary>
    Task<bool> LoginAsync(long memberId, string keyHash, string name, string email, string tokenHash,
        DateTimeOffset now, DateTimeOffset expires, CancellationToken ct = default);

    /// <summary>Makes a new member and stores its first token; returns the member's id.</summary>
    Task<long> CreateMemberAsync(string appId, string name, string email, string keyHash, string tokenHash,
        DateTimeOffset now, DateTimeOffset expires, CancellationToken ct = default);

    /// <summary>The member a token that has not expired belongs to, or null.</summary>
    Task<SocialMember?> MemberByTokenAsync(string tokenHash, DateTimeOffset now, CancellationToken ct = default);

    Task<SocialMember?> GetMemberAsync(long memberId, CancellationToken ct = default);

    /// <summary>Every member but <paramref name="exceptMemberId"/>, the most recently logged in first.</summary>
    Task<IReadOnlyList<SocialMember>> ListMembersAsync(long exceptMemberId, int limit, CancellationToken ct = default);

    /// <summary>
    /// One request from <paramref name="from"/> to each of <paramref name="recipients"/> (distinct members other
    /// than the sender), all or none: null, with nothing stored, when any of them is not a member.
    /// </summary>
    Task<IReadOnlyList<long>?> SendRequestsAsync(long from, IReadOnlyList<long> recipients, string message, DateTimeOffset now,
        CancellationToken ct = default);

    /// <summary>The requests to <paramref name="memberId"/> not deleted yet, oldest first.</summary>
    Task<IReadOnlyList<SocialRequest>> RequestsToAsync(long memberId, int limit, CancellationToken ct = default);

    /// <summary>Marks a request deleted on behalf of <paramref name="memberId"/>, which must be its recipient.</summary>
    Task<DeleteRequestResult> DeleteRequestAsync(long requestId, long memberId, CancellationToken ct = default);

    Task<long> AddPhotoAsync(long memberId, string message, byte[] png, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The photos posted (without their bytes), newest first; only one member's when given.</summary>
    Task<IReadOnlyList<SocialPhoto>> ListPhotosAsync(long? memberId, int limit, CancellationToken ct = default);

    /// <summary>A photo's bytes, or null for an unknown photo.</summary>
    Task<byte[]?> PhotoBytesAsync(long photoId, CancellationToken ct = default);
}

/// <summary>A member; <paramref name="Email"/> is empty when it has none.</summary>
public sealed record SocialMember(long Id, string Name, string Email, DateTimeOffset Created, DateTimeOffset LastLogin,
    int Photos = 0);

public sealed record SocialRequest(long Id, long FromId, string FromName, long ToId, string ToName, string Message,
    DateTimeOffset Created);

public sealed record SocialPhoto(long Id, long MemberId, string MemberName, string Message, long Bytes, DateTimeOffset Created);

public enum DeleteRequestResult { Deleted, Unknown, NotRecipient }
