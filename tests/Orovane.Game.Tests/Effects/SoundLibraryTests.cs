/*
 * Checks the synthesised sound clips as data: that the names the game needs exist, that the
 * samples are audible, in range and of plausible length, that loops join cleanly, and that the WAV
 * encoding has the right layout. Most tests read one shared set of rendered clips, while the name
 * test needs no rendering and the WAV test renders a single clip itself.
 */
using Orovane.Game.Effects;

namespace Orovane.Game.Tests.Effects;

public class SoundLibraryTests
{
    // Every effect the game plays by name.
    public static readonly string[] EffectNames =
    [
        "clic_up", "clic_down", "spin_press", "fin_monedas", "slot_bet+", "slot_bet-", "slot_betmax", "reel_stop",
        "suspense_reels", "win_normal", "win_big", "win_mega", "win_bonus", "monedas_conteo", "levelup", "whoosh",
        "whoosh2", "cartel_02", "cartel_04", "torneo_premio", "cerdito", "torneo_x2", "ruleta", "suspense",
        "ruleta_spin", "bonus01_01", "bonus01_02", "bonus01_03", "bonus01_04a", "bonus_first", "bonus_second",
        "bonus_third", "bonus_final", "bonus01_04b", "bonus01_04c", "bonus01_05", "clic", "bonus_upgrade_voz",
        "bonus_upgrade", "ruleta_magia", "bonus01_06", "bonus_congratulations",
    ];

    /// <summary>
    /// Rendering happens once, on first use, and is shared by the tests through the static field,
    /// since xUnit creates a new object for each test. The tests must therefore leave the clips
    /// unchanged.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SoundClip>> All = new(SoundLibrary.RenderAll);

    [Fact]
    public void Every_effect_name_and_every_music_loop_has_a_clip()
    {
        // Except keeps only needed names that the library lacks, so the library may hold further
        // clips without failing here.
        var missing = EffectNames
            .Concat([SoundLibrary.Ambience, SoundLibrary.Music, SoundLibrary.WheelMusic, SoundLibrary.SpinLoop])
            .Except(SoundLibrary.Names);
        Assert.Empty(missing);
        Assert.Equal(SoundLibrary.Names.Count, SoundLibrary.Names.Distinct().Count());
    }

    [Fact]
    public void Every_clip_is_audible_within_range_and_of_a_sensible_length()
    {
        foreach (var c in All.Value)
        {
            Assert.True(c.Rms > 0.02, $"{c.Name} is nearly silent (rms {c.Rms})");
            Assert.True(c.Peak <= 1f, $"{c.Name} clips");
            // Checked sample by sample, because a peak found by comparisons can pass over a NaN.
            Assert.All(c.Samples, s => Assert.True(float.IsFinite(s)));
            double max = c.Loop ? 12 : 2.5;
            Assert.InRange(c.Seconds, 0.05, max);
        }
    }

    [Fact]
    public void Short_clicks_are_short_and_celebrations_and_music_are_long()
    {
        // ToDictionary throws on a repeated name, so this also relies on names being unique.
        var by = All.Value.ToDictionary(c => c.Name);
        Assert.True(by["clic"].Seconds < 0.2);
        Assert.True(by["win_mega"].Seconds > by["win_big"].Seconds);
        Assert.True(by[SoundLibrary.Music].Seconds >= 6);
        Assert.All(new[] { SoundLibrary.Ambience, SoundLibrary.Music, SoundLibrary.WheelMusic, SoundLibrary.SpinLoop, SoundLibrary.BonusChoiceLoop },
            n => Assert.True(by[n].Loop, n));
    }

    [Fact]
    public void Loops_join_their_end_to_their_beginning_without_a_jump()
    {
        foreach (var c in All.Value.Where(c => c.Loop))
        {
            // the step across the seam is no bigger than the clip's ordinary steps
            float seam = Math.Abs(c.Samples[0] - c.Samples[^1]);
            // Despite its name this holds the largest step between neighbours, not an average.
            // Samples 0, 0.1, 0.3 and 0.15 give 0.2 here and a seam of 0.15, which passes.
            float typical = 0;
            for (int i = 1; i < c.Samples.Length; i++) typical = Math.Max(typical, Math.Abs(c.Samples[i] - c.Samples[i - 1]));
            Assert.True(seam <= typical, $"{c.Name}: seam {seam} > largest step {typical}");
        }
    }

    [Fact]
    public void A_clip_written_as_wav_has_a_valid_header_and_every_sample()
    {
        // Render returns null for an unknown name, as the last assertion shows, hence the
        // null-forgiving mark for a known one.
        var clip = SoundLibrary.Render("win_normal")!;
        var wav = SoundWav.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(SoundSynth.Rate, BitConverter.ToInt32(wav, 24));
        // Each sample takes two bytes after a 44-byte header: 1000 samples give a data size of
        // 2000 at offset 40 and a file of 2044 bytes.
        Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + clip.Samples.Length * 2, wav.Length);
        Assert.Null(SoundLibrary.Render("no_such_clip"));
    }
}
