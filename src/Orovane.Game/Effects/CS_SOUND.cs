using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Effects;

/// <summary>
/// The sound board: every effect is played by name through it, and it owns the four continuous
/// channels (ambience, music, spinning reels, other loops) and the player's two volume settings.
/// </summary>
public class CS_SOUND : ISoundBoard
{
    private readonly GameContext _ctx;
    private IAudio _audio = new HeadlessAudio();
    private bool _started;

    public CS_SOUND(GameContext ctx)
    {
        _ctx = ctx;
        MUSIC_AMB = new SoundChannel("MUSIC_AMB", _audio, SoundLibrary.Ambience);
        MUSIC_MUSIC = new SoundChannel("MUSIC_MUSIC", _audio, SoundLibrary.Music);
        MUSIC_SPIN = new SoundChannel("MUSIC_SPIN", _audio, SoundLibrary.SpinLoop);
        MUSIC_OTROS = new SoundChannel("MUSIC_OTROS", _audio);
    }

    // ---- channel levels, set when the board starts ----

    public static float VOL_AMB = 0.15f;
    public static float VOL_MUSIC = 0.25f;
    public static float VOL_SPIN = 0.5f;
    public static float VOL_RULETA = 0.5f;

    // ---- references and scene fields ----

    /// <summary>The device the board plays on; the composition root sets the window's, tests a headless one.</summary>
    public IAudio AUDIO
    {
        get => _audio;
        set
        {
            _audio = value;
            foreach (var c in Channels) c.Audio = value;
        }
    }

    /// <summary>The library of effects by clip name; a lookup takes the first exact (case-sensitive) match.</summary>
    public List<string> SONIDOS = new(SoundLibrary.Names);

    /// <summary>The listening point; one-shots are played there (the desktop mixes them flat).</summary>
    public Node OIDO = new("OIDO");

    public SoundChannel MUSIC_AMB, MUSIC_MUSIC, MUSIC_SPIN, MUSIC_OTROS;

    public Label TX_MUSIC = new("TX_MUSIC", "100");
    public Label TX_SFX = new("TX_SFX", "100");

    /// <summary>The player's volume controls; a slider's 0..1 is shown and stored as 0..100 percent.</summary>
    public Slider SL_MUSIC = new("SL_MUSIC");
    public Slider SL_SFX = new("SL_SFX");

    public float MUSIC_VOLUMEN = 1f;
    public float SFX_VOLUMEN = 1f;

    /// <summary>Normal background music and the daily wheel's music.</summary>
    public string AC_musica = SoundLibrary.Music;
    public string AC_ruleta = SoundLibrary.WheelMusic;

    private IEnumerable<SoundChannel> Channels => [MUSIC_AMB, MUSIC_MUSIC, MUSIC_SPIN, MUSIC_OTROS];

    // ---- start ----

    /// <summary>The start hook: levels, stored volumes, sliders, channel volumes, then ambience and music start.</summary>
    public void Start()
    {
        VOL_AMB = 0.15f;
        VOL_MUSIC = 0.25f;
        VOL_RULETA = 0.5f;
        VOL_SPIN = 0.5f;
        MUSIC_VOLUMEN = ReadVolume(StoreKeys.MUSIC_VOLUMEN);
        SFX_VOLUMEN = ReadVolume(StoreKeys.SFX_VOLUMEN);
        SL_MUSIC.SetWithoutNotify(MUSIC_VOLUMEN);
        SL_SFX.SetWithoutNotify(SFX_VOLUMEN);
        TX_MUSIC.Text = Percent(SL_MUSIC.Value);
        TX_SFX.Text = Percent(SL_SFX.Value);
        if (!_started)
        {
            _started = true;
            SL_MUSIC.ValueChanged += _ => CAMBIO_MUSIC();
            SL_SFX.ValueChanged += _ => CAMBIO_SFX();
        }
        CAMBIAR_VOLUMENES();

        MUSIC_AMB.Loop = true;
        MUSIC_AMB.Play();
        MUSIC_MUSIC.Clip = AC_musica;
        MUSIC_MUSIC.Loop = true;
        MUSIC_MUSIC.Play();
    }

    // A stored volume outside 0..1 (or not a number) is a damaged value: it falls back to full volume.
    private float ReadVolume(string key)
    {
        if (!_ctx.Prefs.HasKey(key)) return 1f;
        float v = _ctx.Prefs.GetFloat(key, 1f);
        if (float.IsFinite(v) && v >= 0f && v <= 1f) return v;
        _ctx.Log.Warn(key + " ERRONEO " + v.ToString(GameCulture.EnUs) + "; using 1");
        return 1f;
    }

    private static string Percent(float sliderValue) =>
        ((int)Math.Round(sliderValue * 100f, MidpointRounding.AwayFromZero)).ToString(GameCulture.EnUs);

    // ---- effects ----

    /// <summary>The first clip named exactly ID, or null.</summary>
    private string? Buscar(string ID)
    {
        foreach (var s in SONIDOS)
            if (string.Equals(s, ID, StringComparison.Ordinal)) return s;
        return null;
    }

    public void SONAR(string ID)
    {
        var clip = Buscar(ID);
        if (clip is null) return;
        _audio.PlayOneShot(clip, SFX_VOLUMEN);
    }

    public void SONAR(string ID, float volumen)
    {
        var clip = Buscar(ID);
        if (clip is null) return;
        _audio.PlayOneShot(clip, Math.Clamp(SFX_VOLUMEN * volumen, 0f, 1f));
    }

    /// <summary>Plays the effect after a delay; returns at once.</summary>
    public void SONAR(float lapsus, string ID) => _ctx.Scheduler.Start(SONARLUEGO(lapsus, ID), "SONARLUEGO " + ID);

    public IEnumerable<Wait?> SONARLUEGO(float lapsus, string ID)
    {
        yield return Wait.Seconds(lapsus);
        SONAR(ID);
    }

    /// <summary>true: the effect loops on the other-loops channel (replacing its clip); false: that channel stops.</summary>
    public void SONAR_AS(string ID, bool modo)
    {
        if (!modo)
        {
            MUSIC_OTROS.Stop();
            return;
        }
        var clip = Buscar(ID);
        if (clip is null) return;
        MUSIC_OTROS.Clip = clip;
        MUSIC_OTROS.Loop = true;
        MUSIC_OTROS.Play();
    }

    /// <summary>The spinning-reels loop on or off.</summary>
    public void SPINER(bool MODO)
    {
        if (MODO)
        {
            MUSIC_SPIN.Loop = true;
            MUSIC_SPIN.Play();
        }
        else MUSIC_SPIN.Stop();
    }

    /// <summary>true: the wheel's music; false: the normal music. Either starts from its beginning.</summary>
    public void Ruleta(bool modo)
    {
        if (modo)
        {
            MUSIC_MUSIC.Clip = AC_ruleta;
            MUSIC_MUSIC.SetVolume(VOL_RULETA * MUSIC_VOLUMEN);
        }
        else
        {
            MUSIC_MUSIC.Clip = AC_musica;
            MUSIC_MUSIC.SetVolume(VOL_MUSIC * MUSIC_VOLUMEN);
        }
        MUSIC_MUSIC.Loop = true;
        MUSIC_MUSIC.Play();
    }

    // ---- volumes ----

    public void CAMBIO_MUSIC()
    {
        TX_MUSIC.Text = Percent(SL_MUSIC.Value);
        MUSIC_VOLUMEN = SL_MUSIC.Value;
        _ctx.Prefs.SetFloat(StoreKeys.MUSIC_VOLUMEN, MUSIC_VOLUMEN);
        CAMBIAR_VOLUMENES();
    }

    public void CAMBIO_SFX()
    {
        TX_SFX.Text = Percent(SL_SFX.Value);
        SFX_VOLUMEN = SL_SFX.Value;
        _ctx.Prefs.SetFloat(StoreKeys.SFX_VOLUMEN, SFX_VOLUMEN);
        CAMBIAR_VOLUMENES();
    }

    /// <summary>Ambience and music follow the music volume; the two loop channels follow the effects volume.</summary>
    public void CAMBIAR_VOLUMENES()
    {
        MUSIC_AMB.SetVolume(VOL_AMB * MUSIC_VOLUMEN);
        MUSIC_MUSIC.SetVolume(VOL_MUSIC * MUSIC_VOLUMEN);
        MUSIC_SPIN.SetVolume(VOL_SPIN * SFX_VOLUMEN);
        MUSIC_OTROS.SetVolume(VOL_SPIN * SFX_VOLUMEN);
    }
}
