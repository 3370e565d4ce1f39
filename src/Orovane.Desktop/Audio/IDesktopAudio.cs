using Orovane.Game.Platform;

namespace Orovane.Desktop.Audio;

/// <summary>The window's audio as the app drives it: the game's <see cref="IAudio"/>, fed once per frame, closed on exit.</summary>
public interface IDesktopAudio : IAudio, IDisposable
{
    /// <summary>Keeps the streamed channels playing; call once per frame.</summary>
    void Update();
}
