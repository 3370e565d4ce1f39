/*
 * Builds the game's clips by running small recipes, each of which creates its own SoundSynth,
 * mixes notes and noise into its buffer and ends with Finish for a one-shot or FinishLoop for a
 * loop. Render runs the recipe stored under one name, while RenderAll runs the whole table.
 * Helpers that return a SoundSynth leave the mix open, so a recipe can add more before it
 * finishes; those that return a SoundClip have already finished it. Recipes share no mutable
 * state, and their random generators have fixed seeds, which is what allows them to run in
 * parallel.
 */
using S = Orovane.Game.Effects.SoundShape;

namespace Orovane.Game.Effects;

/// <summary>
/// Every clip of the game, made in code at start-up: the effects played by name and the music
/// loops. Each recipe is a few notes, chords, noise bursts and rhythms on <see cref="SoundSynth"/>.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// These constants serve both as table keys and as the names passed to FinishLoop; the recipes
    /// under them are the ones that produce looping clips.
    /// </summary>
    public const string Ambience = "ambiente";
    public const string Music = "musica";
    public const string WheelMusic = "musica_ruleta";
    public const string SpinLoop = "spin_reels";
    public const string BonusChoiceLoop = "bonus01_05";

    // C major around middle C, as MIDI note numbers.
    private const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71, C5 = 72, D5 = 74, E5 = 76, G5 = 79, C6 = 84;

    /// <summary>
    /// Must stay above Names, because static initialisers run in textual order and Names reads this
    /// table. Lookup uses the key on the left, but the clip carries the name given to Finish, so
    /// the two must match. The functions delay synthesis until they are called. Amplitudes matter
    /// only relative to each other within a recipe, since finishing rescales the whole mix to its
    /// peak argument. Sound placed beyond the length given to SoundSynth is dropped.
    /// </summary>
    private static readonly (string Name, Func<SoundClip> Make)[] Recipes =
    [
        ("clic_up", () => new SoundSynth(0.08).Tone(0, 0.06, 1800, 0.5, S.Sine, 0.001, freqEnd: 2400).Noise(0, 0.015, 0.2, 6000).Finish("clic_up", 0.6)),
        ("clic_down", () => new SoundSynth(0.08).Tone(0, 0.06, 1400, 0.5, S.Sine, 0.001, freqEnd: 900).Noise(0, 0.015, 0.25, 4000).Finish("clic_down", 0.6)),
        ("clic", () => new SoundSynth(0.1).Tone(0, 0.07, 1200, 0.5, S.Triangle, 0.001).Noise(0, 0.01, 0.2, 7000).Finish("clic", 0.6)),
        ("spin_press", () => new SoundSynth(0.45).Noise(0, 0.3, 0.4, 800, 5000, attack: 0.05).Tone(0, 0.35, 300, 0.4, S.Triangle, 0.01, freqEnd: 900).Finish("spin_press")),
        ("fin_monedas", () => new SoundSynth(0.7).Tone(0, 0.25, Hz(E4), 0.5, S.Square).Tone(0.25, 0.4, Hz(C4 - 1), 0.5, S.Square, freqEnd: Hz(C4 - 4)).Finish("fin_monedas", 0.7)),
        ("slot_bet+", () => new SoundSynth(0.25).Arp(0, 0.06, 0.15, 0.5, S.Triangle, C5, E5, G5).Finish("slot_bet+", 0.7)),
        ("slot_bet-", () => new SoundSynth(0.25).Arp(0, 0.06, 0.15, 0.5, S.Triangle, G5, E5, C5).Finish("slot_bet-", 0.7)),
        ("slot_betmax", () => new SoundSynth(0.6).Arp(0, 0.05, 0.2, 0.45, S.Square, C5, E5, G5, C6).Chord(0.2, 0.4, 0.5, S.Triangle, 0.005, 0, C5, E5, G5, C6).Finish("slot_betmax")),
        ("reel_stop", () => new SoundSynth(0.2).Kick(0, 0.6).Noise(0, 0.05, 0.3, 2500, highpass: 400).Tone(0, 0.12, 600, 0.2, S.Triangle).Finish("reel_stop", 0.7)),
        ("suspense_reels", () => new SoundSynth(1.6).Tone(0, 1.6, Hz(A4 - 12), 0.4, S.Saw, 0.05, freqEnd: Hz(E5 - 12), sustain: 0.8, vibrato: 2).Noise(0, 1.6, 0.15, 600, 3000, attack: 0.1, sustain: 0.8).Finish("suspense_reels", 0.7)),
        ("win_normal", () => new SoundSynth(0.6).Arp(0, 0.08, 0.3, 0.5, S.Bell, C5, E5, G5).Finish("win_normal")),
        ("win_big", () => Fanfare(1.3, [C5, E5, G5, C6], 0.09, [C4, E4, G4, C5], "win_big")),
        ("win_mega", () => Coins(FanfareSynth(2.0, [C5, E5, G5, C6, E5, G5, C6], 0.08, [C4, G4, C5, E5], "win_mega"), 0.5, 14).Finish("win_mega")),
        ("win_bonus", () => Fanfare(1.4, [G4, C5, E5, G5, E5, G5, C6], 0.07, [C4, E4, G4, C5], "win_bonus")),
        ("monedas_conteo", () => Coins(new SoundSynth(1.0), 0, 16).Finish("monedas_conteo", 0.7)),
        ("levelup", () => new SoundSynth(1.2).Arp(0, 0.1, 0.3, 0.45, S.Square, C5, D5, E5, G5).Chord(0.4, 0.8, 0.6, S.Bell, 0.005, 0, C5, E5, G5, C6).Finish("levelup")),
        ("whoosh", () => new SoundSynth(0.45).Noise(0, 0.45, 0.6, 300, 4000, attack: 0.2).Finish("whoosh", 0.6)),
        ("whoosh2", () => new SoundSynth(0.4).Noise(0, 0.4, 0.6, 4000, 300, attack: 0.05).Finish("whoosh2", 0.6)),
        ("cartel_02", () => new SoundSynth(0.7).Arp(0, 0.09, 0.4, 0.45, S.Bell, G4, C5, E5, G5).Finish("cartel_02", 0.7)),
        ("cartel_04", () => new SoundSynth(0.7).Arp(0, 0.12, 0.4, 0.45, S.Bell, E5, C5, G5).Chord(0.36, 0.34, 0.4, S.Triangle, 0.005, 0, C5, E5, G5).Finish("cartel_04", 0.7)),
        ("torneo_premio", () => Coins(FanfareSynth(1.6, [G4, G4, G4, C5, E5, G5], 0.1, [C4, E4, G4, C5], "torneo_premio"), 0.6, 8).Finish("torneo_premio")),
        ("cerdito", () => new SoundSynth(0.6).Tone(0, 0.18, 500, 0.5, S.Saw, 0.01, freqEnd: 700, vibrato: 6).Tone(0.22, 0.25, 650, 0.5, S.Saw, 0.01, freqEnd: 420, vibrato: 6).Finish("cerdito", 0.7)),
        ("torneo_x2", () => new SoundSynth(0.6).Tone(0, 0.25, 400, 0.5, S.Square, freqEnd: 1200).Chord(0.25, 0.35, 0.5, S.Bell, 0.005, 0, G5, C6).Finish("torneo_x2", 0.7)),
        ("ruleta", () => Ticks(new SoundSynth(2.0), 0, 2.0, 14, 3, 2600).Finish("ruleta", 0.7)),
        ("suspense", () => new SoundSynth(1.5).Tone(0, 1.5, Hz(D4 - 12), 0.5, S.Saw, 0.3, sustain: 0.9, vibrato: 3).Tone(0, 1.5, Hz(A4 - 12), 0.3, S.Saw, 0.3, sustain: 0.9, vibrato: 3).Noise(0, 1.5, 0.1, 200, 2000, attack: 1.0, sustain: 0.9).Finish("suspense", 0.7)),
        ("ruleta_spin", () => new SoundSynth(0.8).Noise(0, 0.8, 0.5, 500, 3500, attack: 0.3).Tone(0, 0.8, 150, 0.3, S.Saw, 0.2, freqEnd: 500).Finish("ruleta_spin", 0.7)),
        ("bonus01_01", () => Fanfare(1.5, [D4, G4, B4, D5, G5], 0.1, [G4 - 12, D4, G4, B4], "bonus01_01")),
        ("bonus01_02", () => new SoundSynth(0.6).Tone(0, 0.5, Hz(G4), 0.5, S.Triangle, freqEnd: Hz(C4)).Finish("bonus01_02", 0.6)),
        ("bonus01_03", () => new SoundSynth(0.7).Chord(0, 0.7, 0.7, S.Bell, 0.002, 0, E5, G5, C6).Noise(0, 0.05, 0.2, 8000).Finish("bonus01_03", 0.75)),
        ("bonus01_04a", () => new SoundSynth(0.5).Noise(0, 0.5, 0.5, 200, 2500, attack: 0.4).Finish("bonus01_04a", 0.6)),
        ("bonus01_04b", () => new SoundSynth(0.12).Snare(0, 0.5).Finish("bonus01_04b", 0.6)),
        ("bonus01_04c", () => new SoundSynth(0.9).Kick(0, 0.9).Snare(0, 0.6).Chord(0, 0.9, 0.5, S.Saw, 0.003, 0, C4, G4, C5).Finish("bonus01_04c", 0.85)),
        ("bonus_first", () => Announce(1, "bonus_first")),
        ("bonus_second", () => Announce(2, "bonus_second")),
        ("bonus_third", () => Announce(3, "bonus_third")),
        ("bonus_final", () => Announce(4, "bonus_final")),
        (BonusChoiceLoop, ChoiceLoop),
        ("bonus_upgrade_voz", () => new SoundSynth(1.0).Tone(0, 1.0, Hz(C4), 0.4, S.Saw, 0.05, freqEnd: Hz(C5), sustain: 0.6, vibrato: 5).Tone(0, 1.0, Hz(G4), 0.3, S.Saw, 0.05, freqEnd: Hz(G5), sustain: 0.6, vibrato: 5).Finish("bonus_upgrade_voz", 0.7)),
        ("bonus_upgrade", () => new SoundSynth(0.15).Tone(0, 0.12, Hz(C6), 0.5, S.Bell, 0.001).Finish("bonus_upgrade", 0.6)),
        ("ruleta_magia", () => new SoundSynth(1.2).Arp(0, 0.05, 0.5, 0.35, S.Bell, C5, E5, G5, C6, E5 + 12, G5 + 12).Noise(0, 1.0, 0.1, 9000, highpass: 5000, attack: 0.2).Finish("ruleta_magia", 0.75)),
        ("bonus01_06", () => Coins(new SoundSynth(1.5).Chord(0, 1.5, 0.7, S.Bell, 0.003, 0, C5, E5, G5, C6), 0.1, 12).Finish("bonus01_06")),
        ("bonus_congratulations", () => Fanfare(2.0, [C5, C5, C5, E5, G5, E5, G5, C6], 0.12, [C4, E4, G4, C5], "bonus_congratulations")),
        (Ambience, AmbienceLoop),
        (Music, () => SongLoop(Music, bpm: 112, [[C4, E4, G4], [A4 - 12, C4, E4], [F4 - 12, A4 - 12, C4], [G4 - 12, B4 - 12, D4]], melody: true)),
        (WheelMusic, () => SongLoop(WheelMusic, bpm: 138, [[F4 - 12, A4 - 12, C4], [G4 - 12, B4 - 12, D4], [C4, E4, G4], [C4, E4, G4]], melody: false)),
        (SpinLoop, () => Ticks(new SoundSynth(1.2), 0, 1.0, 12, 0, 1800).Noise(0, 1.2, 0.12, 180, attack: 0.001, sustain: 1).FinishLoop(SpinLoop, 1.0, 0.6)),
    ];

    /// <summary>Every clip name, effects first, then the loops.</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).ToArray();

    /// <summary>Makes one clip; an unknown name gives null.</summary>
    public static SoundClip? Render(string name)
    {
        // The match is exact and case-sensitive. Nothing is cached, so each call synthesizes the
        // clip again.
        foreach (var r in Recipes)
            if (r.Name == name) return r.Make();
        return null;
    }

    /// <summary>Makes every clip, in the order of <see cref="Names"/>; the recipes are independent, so they run in parallel.</summary>
    public static IReadOnlyList<SoundClip> RenderAll()
    {
        var clips = new SoundClip[Recipes.Length];
        // Each worker writes only its own slot, so no lock is needed and the result keeps table
        // order whichever recipe ends first. The call returns only when the iterations are done; a
        // recipe that throws surfaces as an AggregateException.
        Parallel.For(0, Recipes.Length, i => clips[i] = Recipes[i].Make());
        return clips;
    }

    /// <summary>
    /// Note 69 gives 440 Hz and each 12 steps double it, so "- 12" in a recipe means an octave
    /// down: A4 - 12 is 220 Hz.
    /// </summary>
    private static double Hz(double midi) => SoundSynth.Hz(midi);

    // ---- building blocks ----

    private static SoundClip Fanfare(double seconds, int[] notes, double step, int[] chord, string name) =>
        FanfareSynth(seconds, notes, step, chord, name).Finish(name);

    /// <summary>A run of notes up to a held chord, with a drum hit under the chord.</summary>
    private static SoundSynth FanfareSynth(double seconds, int[] notes, double step, int[] chord, string name)
    {
        // The name is used here only for its length, which seeds the noise in the drum hit; the
        // clip gets its name when the caller finishes the synth.
        var s = new SoundSynth(seconds, name.Length);
        for (int i = 0; i < notes.Length; i++) s.Tone(i * step, 0.25, Hz(notes[i]), 0.4, S.Square, 0.004);
        // The chord lands one step after the last note of the run starts. For win_big that is 4 *
        // 0.09 = 0.36 s, leaving 1.3 - 0.36 = 0.94 s for the chord. Keep this below the clip
        // length, or the chord has no time left and is silent.
        double hit = notes.Length * step;
        s.Chord(hit, seconds - hit, 0.75, S.Saw, 0.01, 0.15, chord.Select(c => (double)c).ToArray());
        // The same chord an octave higher as a bell, with no sustain, so it fades while the saw
        // layer below still holds.
        s.Chord(hit, seconds - hit, 0.5, S.Bell, 0.002, 0, chord.Select(c => (double)c + 12).ToArray());
        return s.Kick(hit, 0.5);
    }

    /// <summary>Coins falling: bright bell pings, each slightly different, <paramref name="count"/> of them.</summary>
    private static SoundSynth Coins(SoundSynth s, double start, int count)
    {
        // Seeding with the count makes the pings repeat exactly on each render; changing the count
        // changes their pitches and spacing as well.
        var r = new Random(count);
        double t = start;
        // The average gap between pings, keeping 0.15 s free at the end for the last 0.14 s ping.
        // For monedas_conteo: (1.0 - 0 - 0.15) / 16, about 0.053 s.
        double span = (s.Length / (double)SoundSynth.Rate - start - 0.15) / count;
        for (int i = 0; i < count; i++)
        {
            double f = 2200 + r.NextDouble() * 1800;
            s.Tone(t, 0.14, f, 0.18, S.Bell, 0.001);
            // A quieter partial a fifth above, 12 ms late; it ends at 0.112 s, before the main
            // ping does.
            s.Tone(t + 0.012, 0.1, f * 1.5, 0.08, S.Sine, 0.001);
            // The gap varies from 0.6 to 1.4 spans and averages one, so the pings fill the
            // available time only approximately.
            t += span * (0.6 + r.NextDouble() * 0.8);
        }
        return s;
    }

    /// <summary>Clicks of a ratchet: <paramref name="perSecond"/> at the start, slowing by <paramref name="slowDown"/> per second.</summary>
    private static SoundSynth Ticks(SoundSynth s, double start, double seconds, double perSecond, double slowDown, double pitch)
    {
        double t = start;
        // Each click lasts up to 0.02 s, so none starts closer than that to the end. With 12 per
        // second over 1.0 s and no slowing, clicks fall at 0, 1/12 ... 11/12, and the loop's
        // restart supplies the next one on time.
        while (t < start + seconds - 0.02)
        {
            s.Noise(t, 0.012, 0.5, pitch * 2, highpass: pitch / 2, attack: 0.0005);
            s.Tone(t, 0.02, pitch, 0.25, S.Triangle, 0.0005);
            // The floor of 3 keeps the rate positive, so t keeps advancing and the loop ends. For
            // ruleta the rate one second in is 14 - 3 = 11, a gap of about 0.09 s.
            double rate = Math.Max(3, perSecond - slowDown * (t - start));
            t += 1.0 / rate;
        }
        return s;
    }

    /// <summary>
    /// Plays the first n notes of a rising chord, so a higher n sounds longer and ends higher. n
    /// must be 1 to 4, because steps has four entries and is indexed with n - 1.
    /// </summary>
    private static SoundClip Announce(int n, string name)
    {
        var s = new SoundSynth(0.4 + 0.16 * n, 7 + n);
        int[] steps = [C5, E5, G5, C6];
        for (int i = 0; i < n; i++) s.Tone(i * 0.14, 0.3, Hz(steps[i]), 0.5, S.Square, 0.005, vibrato: 1);
        // Starts together with the last note and doubles it an octave up. For n = 2, C5 sounds at
        // 0 s, then E5 at 0.14 s along with the E5 and E6 bells.
        s.Chord((n - 1) * 0.14, 0.4, 0.35, S.Bell, 0.002, 0, steps[n - 1], steps[n - 1] + 12);
        return s.Finish(name);
    }

    private static SoundClip ChoiceLoop()
    {
        const double beat = 0.25; // eight beats in a 2 s loop
        // The buffer is 0.4 s longer than the loop, leaving room for tails to be folded back. The
        // last note here ends at 1.75 + 0.22 = 1.97 s, so the fold currently adds only silence.
        var s = new SoundSynth(2.4, 5);
        // One note per beat; the loop below reads eight entries.
        int[] arp = [A4 - 12, C4, E4, A4, E4, C4, A4 - 12, E4 - 12];
        for (int i = 0; i < 8; i++)
        {
            s.Tone(i * beat, 0.22, Hz(arp[i]), 0.3, S.Triangle, 0.003);
            s.HiHat(i * beat + beat / 2, 0.1);
            // A 110 Hz bass note on every second beat, held for nearly the two beats until the
            // next.
            if (i % 2 == 0) s.Tone(i * beat, 0.45, Hz(A4 - 24), 0.45, S.Sine, 0.01);
        }
        return s.FinishLoop(BonusChoiceLoop, 8 * beat, 0.6);
    }

    private static SoundClip AmbienceLoop()
    {
        const double len = 8.0;
        // The extra 3 s hold what runs past the loop point. The noise and the second pad both end
        // at 8.5 s, so their last half second is folded over the first, covering the seam.
        var s = new SoundSynth(len + 3, 3);
        // the room: soft low noise that never stops, and a slow pad that swells twice
        s.Noise(0, len + 0.5, 0.5, 250, attack: 0.001, sustain: 1);
        s.Chord(0, 4.5, 0.35, S.Sine, 2.0, 0.5, C4, G4, E5);
        // Starts 0.5 s before the first pad ends, so the two overlap here just as they do across
        // the loop point.
        s.Chord(4, 4.5, 0.35, S.Sine, 2.0, 0.5, A4 - 12, E4, C5);
        // distant machines chiming now and then
        var r = new Random(11);
        // Next(0, 8) gives 0 to 7, so the three notes fall in 72-79, 76-83 and 79-86. The fixed
        // seed keeps the chimes the same on each render.
        foreach (var t in new[] { 0.7, 2.9, 5.2, 6.6 })
            s.Arp(t, 0.09, 0.35, 0.06, S.Bell, C6 - 12 + r.Next(0, 8), C6 - 8 + r.Next(0, 8), C6 - 5 + r.Next(0, 8));
        return s.FinishLoop(Ambience, len, 0.5);
    }

    /// <summary>Four bars of four beats over <paramref name="chords"/>: bass, kick and hats, chord stabs, an optional bell tune.</summary>
    private static SoundClip SongLoop(string name, int bpm, int[][] chords, bool melody)
    {
        double beat = 60.0 / bpm;
        double len = beat * 16;
        // The extra second catches notes that outlast the final beat, such as the tune's 1.2-beat
        // bells, so that FinishLoop can fold them onto the start.
        var s = new SoundSynth(len + 1, bpm);
        // One note for each of the 16 beats, indexed by bar * 4 + q, and written to fit the chords
        // passed along with melody.
        int[] tune = [E5, G5, E5, D5, C5, E5, C5, A4, C5, A4, F4 + 12, A4, B4, D5, G5, D5];
        for (int bar = 0; bar < 4; bar++)
        {
            // Needs four chords of at least three notes, root first: the bass uses c[0] and the
            // arpeggio reads c[0] to c[2].
            var c = chords[bar];
            double b0 = bar * 4 * beat;
            for (int q = 0; q < 4; q++)
            {
                double t = b0 + q * beat;
                if (q % 2 == 0) s.Kick(t, 0.45); else s.Snare(t, 0.18);
                s.HiHat(t + beat / 2, 0.08);
                // The bass plays an octave below the root and moves up a fifth on the third beat:
                // for C4 (60) it plays 48, 48, 55, 48.
                s.Tone(t, beat * 0.9, Hz(c[0] - 12 + (q == 2 ? 7 : 0)), 0.35, S.Triangle, 0.005, sustain: 0.3);
                s.Chord(t + beat / 2, beat * 0.45, 0.22, S.Square, 0.004, 0.1, c.Select(n => (double)n).ToArray());
                if (melody)
                    s.Tone(t, beat * 1.2, Hz(tune[bar * 4 + q]), 0.14, S.Bell, 0.004);
                else
                    s.Arp(t, beat / 4, beat / 3, 0.1, S.Square, c[0] + 12, c[1] + 12, c[2] + 12, c[1] + 12);
            }
        }
        // The loop length must be exactly 16 beats, or the rhythm would stumble at each repeat; at
        // 112 bpm that is about 8.57 s.
        return s.FinishLoop(name, len, 0.7);
    }
}
