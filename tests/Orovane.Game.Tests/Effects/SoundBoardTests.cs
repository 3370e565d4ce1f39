/*
 * Checks how CS_SOUND turns clip names, slider positions and stored preferences into playback,
 * using HeadlessAudio as the recording end. One-shot effects are read from its Played list, while
 * ambience, music and loops are read from named channels with a clip, a volume and a count of
 * starts. The constructor prepares a started board for the tests, which then move sliders or call
 * the board and inspect the record. Tests of stored volumes build their own board, because the
 * preferences must be written before Start reads them.
 */
using Orovane.Game.Core;
using Orovane.Game.Effects;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Tests.Effects;

public class SoundBoardTests
{
    private readonly GameContext _ctx;
    private readonly HeadlessAudio _audio;
    private readonly CS_SOUND _sound;

    /// <summary>
    /// xUnit creates a new instance for each test, so no slider position or played clip carries
    /// over. AUDIO is set before Start, since Start already puts ambience and music on its
    /// channels.
    /// </summary>
    public SoundBoardTests()
    {
        _ctx = GameContext.Headless();
        _audio = new HeadlessAudio(() => _ctx.Scheduler.GameTime);
        _sound = new CS_SOUND(_ctx) { AUDIO = _audio };
        _sound.Start();
    }

    [Fact]
    public void An_effect_at_half_volume_with_the_effects_slider_at_40_plays_at_0_2()
    {
        // Setting the slider takes effect at once: with no frame run, the preference holds 0.4 and
        // the label shows 40. The call's own volume is multiplied by it, 0.5 x 0.4 = 0.2.
        _sound.SL_SFX.Value = 0.4f;
        _sound.SONAR("spin_press", 0.5f);
        var played = Assert.Single(_audio.Played);
        Assert.Equal("spin_press", played.Clip);
        Assert.Equal(0.2f, played.Volume, 5);
        Assert.Equal(0.4f, _ctx.Prefs.GetFloat("SFX_VOLUMEN"));
        Assert.Equal("40", _sound.TX_SFX.Text);
    }

    [Theory]
    [InlineData("no_such_clip")]
    [InlineData("Spin_press")] // names are case-sensitive
    [InlineData("")]
    public void A_name_without_a_clip_plays_nothing_and_changes_no_channel(string name)
    {
        // The four calls cover the plain, scaled, delayed and looping ways to play. The run
        // afterwards lasts longer than the 0.1 s delay, so a delayed clip would have shown up.
        _sound.SONAR(name);
        _sound.SONAR(name, 0.5f);
        _sound.SONAR(0.1f, name);
        _sound.SONAR_AS(name, true);
        _ctx.Scheduler.RunFor(0.5);
        Assert.Empty(_audio.Played);
        Assert.False(_sound.MUSIC_OTROS.IsPlaying);
        // IsPlaying alone would miss a channel that was started and then stopped; a start count of
        // 0 rules that out.
        Assert.Equal(0, _audio.Channel("MUSIC_OTROS").Starts);
    }

    [Fact]
    public void A_delayed_effect_plays_half_a_second_later_at_the_effects_volume()
    {
        _sound.SL_SFX.Value = 0.8f;
        _sound.SONAR(0.5f, "cerdito");
        // The two runs, 0.45 and 0.1 s, stop on either side of the 0.5 s delay. The upper limit of
        // 0.52 s allows for the effect playing on the first frame after it falls due.
        _ctx.Scheduler.RunFor(0.45);
        Assert.Empty(_audio.Played);
        _ctx.Scheduler.RunFor(0.1);
        var p = Assert.Single(_audio.Played);
        Assert.Equal(("cerdito", 0.8f), (p.Clip, p.Volume));
        Assert.InRange(p.Time, 0.5 - 1e-6, 0.52);
    }

    [Fact]
    public void Effects_overlap_and_are_never_queued_or_cut()
    {
        // No game time passes between the calls, so a board that queued effects or dropped a
        // repeated clip would leave a shorter list.
        _sound.SONAR("reel_stop");
        _sound.SONAR("reel_stop");
        _sound.SONAR("win_big");
        Assert.Equal(["reel_stop", "reel_stop", "win_big"], _audio.Played.Select(p => p.Clip));
    }

    [Fact]
    public void The_board_starts_ambience_and_music_at_their_levels_from_the_stored_volumes()
    {
        var ctx = GameContext.Headless();
        ctx.Prefs.SetFloat("MUSIC_VOLUMEN", 0.5f);
        ctx.Prefs.SetFloat("SFX_VOLUMEN", 0.2f);
        var audio = new HeadlessAudio();
        var s = new CS_SOUND(ctx) { AUDIO = audio };
        s.Start();
        Assert.Equal(0.5f, s.SL_MUSIC.Value);
        Assert.Equal(0.2f, s.SL_SFX.Value);
        Assert.Equal(("50", "20"), (s.TX_MUSIC.Text, s.TX_SFX.Text));
        // Each channel has its own base level, scaled by one slider: ambience 0.15 x 0.5 = 0.075,
        // music 0.25 x 0.5 = 0.125, and both loop channels 0.5 x 0.2 = 0.1. The spin channel gets
        // its level although it is not playing yet.
        Assert.Equal(0.15f * 0.5f, audio.Channel("MUSIC_AMB").Volume, 5);
        Assert.Equal(0.25f * 0.5f, audio.Channel("MUSIC_MUSIC").Volume, 5);
        Assert.Equal(0.5f * 0.2f, audio.Channel("MUSIC_SPIN").Volume, 5);
        Assert.Equal(0.5f * 0.2f, audio.Channel("MUSIC_OTROS").Volume, 5);
        Assert.True(audio.Channel("MUSIC_AMB").Playing && audio.Channel("MUSIC_AMB").Loop);
        Assert.Equal(SoundLibrary.Music, audio.Channel("MUSIC_MUSIC").Clip);
        Assert.False(audio.Channel("MUSIC_SPIN").Playing);
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false, so a test for values below 0
    /// or above 1 would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(7f)]
    [InlineData(-1f)]
    public void A_damaged_stored_volume_falls_back_to_full_and_is_logged(float stored)
    {
        var log = new MemoryLog();
        var ctx = GameContext.Headless(log: log);
        ctx.Prefs.SetFloat("MUSIC_VOLUMEN", stored);
        var s = new CS_SOUND(ctx) { AUDIO = new HeadlessAudio() };
        s.Start();
        Assert.Equal(1f, s.MUSIC_VOLUMEN);
        Assert.True(log.Contains("MUSIC_VOLUMEN ERRONEO"));
    }

    [Fact]
    public void The_music_slider_at_zero_silences_ambience_and_music_but_not_effects_or_the_loops()
    {
        // The spin and other loops follow the effects slider, which is still at full, so they keep
        // their base level of 0.5.
        _sound.SL_MUSIC.Value = 0f;
        Assert.Equal(0f, _audio.Channel("MUSIC_AMB").Volume);
        Assert.Equal(0f, _audio.Channel("MUSIC_MUSIC").Volume);
        Assert.Equal(0.5f, _audio.Channel("MUSIC_SPIN").Volume);
        Assert.Equal(0.5f, _audio.Channel("MUSIC_OTROS").Volume);
        Assert.Equal(0f, _ctx.Prefs.GetFloat("MUSIC_VOLUMEN"));
        _sound.SONAR("clic");
        Assert.Equal(1f, _audio.Played[^1].Volume);
    }

    [Fact]
    public void The_wheel_music_replaces_the_music_and_going_back_restarts_the_normal_music()
    {
        var music = _audio.Channel("MUSIC_MUSIC");
        // Start has already started the music once, so the count is taken from here: one more
        // start for the wheel music and one for the return.
        int starts = music.Starts;
        _sound.Ruleta(true);
        Assert.Equal((SoundLibrary.WheelMusic, 0.5f), (music.Clip, music.Volume));
        _sound.Ruleta(false);
        Assert.Equal((SoundLibrary.Music, 0.25f), (music.Clip, music.Volume));
        Assert.Equal(starts + 2, music.Starts);
        Assert.True(music.Playing);
    }

    [Fact]
    public void A_volume_change_during_the_wheel_music_sets_the_music_level()
    {
        _sound.Ruleta(true);
        _sound.SL_MUSIC.Value = 0.8f;
        // The slider applies the normal music's base level even now: 0.25 x 0.8 = 0.2, not the
        // wheel level of 0.5 x 0.8 = 0.4.
        Assert.Equal(0.25f * 0.8f, _audio.Channel("MUSIC_MUSIC").Volume, 5);
    }

    [Fact]
    public void The_spinning_loop_and_the_other_loops_channel_start_and_stop()
    {
        _sound.SPINER(true);
        var spin = _audio.Channel("MUSIC_SPIN");
        Assert.True(spin.Playing && spin.Loop);
        Assert.Equal(SoundLibrary.SpinLoop, spin.Clip);
        _sound.SPINER(false);
        Assert.False(spin.Playing);

        _sound.SONAR_AS("bonus01_05", true);
        _sound.SONAR_AS("suspense", true); // replaces the loop
        var otros = _audio.Channel("MUSIC_OTROS");
        Assert.Equal(("suspense", true, true), (otros.Clip, otros.Loop, otros.Playing));
        // Stopping does not depend on the name: it differs from the loop that is playing, and the
        // channel stops all the same.
        _sound.SONAR_AS("anything", false);
        Assert.False(otros.Playing);
    }

    [Fact]
    public void A_button_with_a_sound_plays_it_when_pressed_down()
    {
        var button = new Button("BET_UP");
        CS_BUTTONDOWN.On(_ctx, button, "slot_bet+", _sound);
        button.SendPointerDown(0);
        Assert.Equal("slot_bet+", Assert.Single(_audio.Played).Clip);
        // The release must add nothing, so the list still holds the single clip from the press.
        button.SendPointerUp(0);
        Assert.Single(_audio.Played);
    }
}
