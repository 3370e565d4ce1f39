namespace Orovane.Game.Platform;

/// <summary>
/// Pictures that arrive at run time (downloaded avatars): the encoded bytes (PNG) are handed over once
/// and get a picture id that images show like any drawn picture. The window decodes them when it first
/// draws one; bytes that do not decode draw nothing.
/// </summary>
public interface IPictureBank
{
    /// <summary>Keeps <paramref name="encoded"/> under a picture id made from <paramref name="name"/>, replacing an earlier one of that name.</summary>
    string Add(string name, byte[] encoded);
}

/// <summary>The bank of a run without a window: it keeps the bytes so tests can look at them.</summary>
public sealed class MemoryPictureBank : IPictureBank
{
    public const string Prefix = "net/";

    private readonly Dictionary<string, byte[]> _pictures = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Pictures => _pictures;

    public string Add(string name, byte[] encoded)
    {
        var id = Prefix + name;
        _pictures[id] = encoded;
        return id;
    }
}
