namespace Orovane.Game.Platform;

/// <summary>
/// What the game asks of the audio device: one-shot clips by name with a volume, and named looping
/// channels that carry one clip each. Volumes are 0..1. A clip name the device does not know plays
/// nothing. Implementations never throw to the game: a device that cannot play stays silent.
/// </summary>
public interface IAudio
{
    /// <summary>Plays a clip once; several may sound at once, nothing is queued or cut.</summary>
    void PlayOneShot(string clip, float volume);

    /// <summary>Puts a clip on a channel and starts it from the beginning (looping or once).</summary>
    void ChannelPlay(string channel, string clip, bool looping);

    /// <summary>Stops a channel; its clip stays assigned.</summary>
    void ChannelStop(string channel);

    void ChannelVolume(string channel, float volume);
}

/// <summary>One recorded one-shot: the clip, its volume and the game time it was asked for.</summary>
public readonly record struct PlayedClip(string Clip, float Volume, double Time);

/// <summary>The state of one channel as the headless device sees it.</summary>
public sealed class HeadlessChannel
{
    public string Clip { get; internal set; } = "";
    public bool Loop { get; internal set; }
    public bool Playing { get; internal set; }
    public float Volume { get; internal set; } = 1f;

    /// <summary>How many times the channel was started from the beginning.</summary>
    public int Starts { get; internal set; }
}

/// <summary>No device: records what was played, for tests and the simulator.</summary>
public sealed class HeadlessAudio : IAudio
{
    private readonly List<PlayedClip> _played = new();
    private readonly Dictionary<string, HeadlessChannel> _channels = new(StringComparer.Ordinal);
    private readonly Func<double> _time;

    public HeadlessAudio(Func<double>? time = null) => _time = time ?? (() => 0);

    public IReadOnlyList<PlayedClip> Played => _played;

    public IReadOnlyDictionary<string, HeadlessChannel> Channels => _channels;

    public HeadlessChannel Channel(string name)
    {
        if (!_channels.TryGetValue(name, out var c)) _channels[name] = c = new HeadlessChannel();
        return c;
    }

    public void PlayOneShot(string clip, float volume) => _played.Add(new PlayedClip(clip, volume, _time()));

    public void ChannelPlay(string channel, string clip, bool looping)
    {
        var c = Channel(channel);
        c.Clip = clip;
        c.Loop = looping;
        c.Playing = true;
        c.Starts++;
    }

    public void ChannelStop(string channel) => Channel(channel).Playing = false;

    public void ChannelVolume(string channel, float volume) => Channel(channel).Volume = volume;

    public void Clear() => _played.Clear();
}
