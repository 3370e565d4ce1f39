namespace Orovane.Desktop.Audio;

/// <summary>No audio device: every request is accepted and nothing sounds.</summary>
public sealed class SilentAudio : IDesktopAudio
{
    public void PlayOneShot(string clip, float volume) { }
    public void ChannelPlay(string channel, string clip, bool looping) { }
    public void ChannelStop(string channel) { }
    public void ChannelVolume(string channel, float volume) { }
    public void Update() { }
    public void Dispose() { }
}
