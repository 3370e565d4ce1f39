using Orovane.Game.Platform;

namespace Orovane.Game.Effects;

/// <summary>
/// One continuous sound channel of the sound board (ambience, music, spinning reels, other loops):
/// the clip it carries, its volume and whether it plays. It forwards every change to the device.
/// </summary>
public sealed class SoundChannel
{
    private IAudio _audio;

    public SoundChannel(string name, IAudio audio, string clip = "", bool loop = true)
    {
        Name = name;
        _audio = audio;
        Clip = clip;
        Loop = loop;
    }

    public string Name { get; }
    public string Clip { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    public float Volume { get; private set; } = 1f;

    /// <summary>The device this channel plays on (the sound board hands over its own).</summary>
    internal IAudio Audio
    {
        get => _audio;
        set => _audio = value;
    }

    /// <summary>Starts the clip from the beginning.</summary>
    public void Play()
    {
        if (Clip.Length == 0) return;
        IsPlaying = true;
        _audio.ChannelPlay(Name, Clip, Loop);
    }

    public void Stop()
    {
        IsPlaying = false;
        _audio.ChannelStop(Name);
    }

    public void SetVolume(float volume)
    {
        Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        _audio.ChannelVolume(Name, Volume);
    }
}
