using System.Diagnostics;
using System.Runtime.InteropServices;
using Orovane.Game.Effects;
using Orovane.Game.Platform;
using Raylib_cs;

namespace Orovane.Desktop.Audio;

/// <summary>
/// The window's audio: the game's synthesized clips played through raylib. One-shots come from a
/// few voices per clip so that repeats overlap; each channel streams its clip as a music stream
/// (seamless loops). <see cref="Update"/> must run once per frame to keep the streams fed.
/// </summary>
public sealed unsafe class RaylibAudio : IDesktopAudio
{
    private const int VoicesPerClip = 6;

    private readonly ILog _log;
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Voices> _voices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Channel> _channels = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownLogged = new(StringComparer.Ordinal);
    private bool _disposed;

    private sealed class Voices
    {
        public Sound Source;
        public Sound[] Aliases = [];
        public int Next;
    }

    private sealed class Channel
    {
        public readonly Dictionary<string, Stream> Streams = new(StringComparer.Ordinal);
        public Stream? Current;
        public float Volume = 1f;
        public bool Loop;
        public bool Playing;
    }

    // raylib reads a music stream's bytes while it plays, so they live in unmanaged memory until unloaded.
    private sealed class Stream
    {
        public Music Music;
        public byte* Data;
    }

    private RaylibAudio(ILog log, IEnumerable<SoundClip> clips)
    {
        _log = log;
        foreach (var c in clips) _clips[c.Name] = c;
        foreach (var c in _clips.Values)
        {
            if (c.Loop) continue; // loops are streamed on their channel when first asked for
            var wav = SoundWav.Encode(c);
            Wave wave = Raylib.LoadWaveFromMemory(".wav", wav);
            var v = new Voices { Source = Raylib.LoadSoundFromWave(wave) };
            Raylib.UnloadWave(wave);
            v.Aliases = new Sound[VoicesPerClip];
            v.Aliases[0] = v.Source;
            for (int i = 1; i < VoicesPerClip; i++) v.Aliases[i] = Raylib.LoadSoundAlias(v.Source);
            _voices[c.Name] = v;
        }
    }

    /// <summary>
    /// Opens the audio device and loads every clip of the game. Without a device (or when it cannot
    /// be opened) the game runs silently; that is logged once. The clips may be made beforehand
    /// (<see cref="SoundLibrary.RenderAll"/> is thread-safe, so a loader can run it on a worker while
    /// the loading scene shows); otherwise they are made here.
    /// </summary>
    public static IDesktopAudio Open(ILog log, IReadOnlyList<SoundClip>? clips = null)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warn("AUDIO: no audio device; the game runs without sound");
                return new SilentAudio();
            }
            var watch = Stopwatch.StartNew();
            clips ??= SoundLibrary.RenderAll();
            double synth = watch.Elapsed.TotalMilliseconds;
            var audio = new RaylibAudio(log, clips);
            log.Info($"AUDIO: {clips.Count} clips synthesized in {synth:0} ms, loaded in {watch.Elapsed.TotalMilliseconds - synth:0} ms");
            return audio;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            log.Warn("AUDIO: the audio device could not be opened (" + ex.GetType().Name + "); the game runs without sound");
            return new SilentAudio();
        }
    }

    public void PlayOneShot(string clip, float volume)
    {
        if (_disposed) return;
        if (!_voices.TryGetValue(clip, out var v))
        {
            if (_clips.ContainsKey(clip)) ChannelPlay("ONESHOT_" + clip, clip, looping: false); // a loop clip played once
            else Unknown(clip);
            return;
        }
        // The next voice that is free; when all are busy, the one started longest ago.
        int pick = -1;
        for (int i = 0; i < v.Aliases.Length; i++)
        {
            int k = (v.Next + i) % v.Aliases.Length;
            if (!Raylib.IsSoundPlaying(v.Aliases[k])) { pick = k; break; }
        }
        if (pick < 0) pick = v.Next;
        v.Next = (pick + 1) % v.Aliases.Length;
        Raylib.SetSoundVolume(v.Aliases[pick], Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(v.Aliases[pick]);
    }

    public void ChannelPlay(string channel, string clip, bool looping)
    {
        if (_disposed) return;
        var ch = GetChannel(channel);
        var stream = GetStream(ch, clip);
        if (stream is null) return;
        if (ch.Current is not null) Raylib.StopMusicStream(ch.Current.Music);
        ch.Current = stream;
        ch.Loop = looping;
        stream.Music.Looping = looping;
        Raylib.SetMusicVolume(stream.Music, ch.Volume);
        Raylib.StopMusicStream(stream.Music); // from the beginning
        Raylib.PlayMusicStream(stream.Music);
        ch.Playing = true;
    }

    public void ChannelStop(string channel)
    {
        if (_disposed) return;
        var ch = GetChannel(channel);
        if (ch.Current is not null) Raylib.StopMusicStream(ch.Current.Music);
        ch.Playing = false;
    }

    public void ChannelVolume(string channel, float volume)
    {
        if (_disposed) return;
        var ch = GetChannel(channel);
        ch.Volume = Math.Clamp(volume, 0f, 1f);
        if (ch.Current is not null) Raylib.SetMusicVolume(ch.Current.Music, ch.Volume);
    }

    /// <summary>Feeds the playing streams; once per frame.</summary>
    public void Update()
    {
        if (_disposed) return;
        foreach (var ch in _channels.Values)
        {
            if (!ch.Playing || ch.Current is null) continue;
            Raylib.UpdateMusicStream(ch.Current.Music);
            if (!ch.Loop && !Raylib.IsMusicStreamPlaying(ch.Current.Music)) ch.Playing = false;
        }
    }

    private Channel GetChannel(string name)
    {
        if (!_channels.TryGetValue(name, out var ch)) _channels[name] = ch = new Channel();
        return ch;
    }

    private Stream? GetStream(Channel ch, string clip)
    {
        if (ch.Streams.TryGetValue(clip, out var s)) return s;
        if (!_clips.TryGetValue(clip, out var c))
        {
            Unknown(clip);
            return null;
        }
        var wav = SoundWav.Encode(c);
        byte* data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
        if (music.FrameCount == 0)
        {
            NativeMemory.Free(data);
            _log.Warn("AUDIO: clip " + clip + " could not be streamed");
            return null;
        }
        s = new Stream { Music = music, Data = data };
        ch.Streams[clip] = s;
        return s;
    }

    private void Unknown(string clip)
    {
        if (_unknownLogged.Add(clip)) _log.Warn("AUDIO: no clip named " + clip);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var ch in _channels.Values)
            foreach (var s in ch.Streams.Values)
            {
                Raylib.StopMusicStream(s.Music);
                Raylib.UnloadMusicStream(s.Music);
                NativeMemory.Free(s.Data);
            }
        foreach (var v in _voices.Values)
        {
            for (int i = 1; i < v.Aliases.Length; i++) Raylib.UnloadSoundAlias(v.Aliases[i]);
            Raylib.UnloadSound(v.Source);
        }
        _channels.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
