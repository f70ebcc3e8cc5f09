/*
 * Builds sound clips in code from layered tones and noise bursts. CreateBank calls each Make
 * method once and stores the clips in a SoundBank under the name constants. Each Make method fills
 * its own SynthBuffer with layers, applies Echo or Soften where the sound needs them, and ends
 * with ToClip. They share only constants and Note, so one recipe can be changed or called without
 * touching the others.
 */
namespace Hearth;

/// <summary>
/// The game's sounds, synthesized at start-up instead of shipped: short effects with smooth envelopes and a
/// gentle looping tune. Each effect is scaled to a set peak well below full scale.
/// </summary>
public static class SoundRecipes
{
    /// <summary>
    /// These strings become the clip names and so the bank's keys; two equal values would make
    /// CreateBank throw in SoundBank.Add.
    /// </summary>
    public const string PickUpPop = "PickUpPop";
    public const string PunchThud = "PunchThud";
    public const string CoinChime = "CoinChime";
    public const string BoosterWhoosh = "BoosterWhoosh";
    public const string KnifeSwish = "KnifeSwish";
    public const string Fall = "Fall";
    public const string WinJingle = "WinJingle";
    public const string LoseSting = "LoseSting";
    public const string ButtonClick = "ButtonClick";
    public const string ThrowWhoosh = "ThrowWhoosh";
    public const string Munch = "Munch";
    public const string Music = "Music";

    public const int SampleRate = 44100;

    /// <summary>Every recipe, by name, in a fresh bank.</summary>
    public static SoundBank CreateBank()
    {
        // Nothing is cached: a second call synthesizes every clip again, so keep the returned
        // bank. A new recipe can be found by name only once it is added here.
        var bank = new SoundBank();
        bank.Add(MakePickUpPop());
        bank.Add(MakePunchThud());
        bank.Add(MakeCoinChime());
        bank.Add(MakeBoosterWhoosh());
        bank.Add(MakeKnifeSwish());
        bank.Add(MakeFall());
        bank.Add(MakeWinJingle());
        bank.Add(MakeLoseSting());
        bank.Add(MakeButtonClick());
        bank.Add(MakeThrowWhoosh());
        bank.Add(MakeMunch());
        bank.Add(MakeMusic());
        return bank;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static AudioClip MakePickUpPop()
    {
        var b = new SynthBuffer(0.16f, SampleRate, 11);
        // A quick upward blip reads as "something landed on the stack".
        b.Tone(0f, 0.14f, 420f, 980f, 1f, Waveform.Sine, Envelope.Percussive(0.035f, 0.002f));
        // Same sweep one octave up (840 is twice 420, 1960 twice 980), quieter and with a shorter
        // decay, so it only brightens the onset.
        b.Tone(0f, 0.1f, 840f, 1960f, 0.18f, Waveform.Sine, Envelope.Percussive(0.02f, 0.002f));
        b.Noise(0f, 0.03f, 2500f, 1500f, 0.25f, Envelope.Percussive(0.008f, 0.001f));
        return b.ToClip(PickUpPop, 0.6f);
    }

    public static AudioClip MakePunchThud()
    {
        var b = new SynthBuffer(0.3f, SampleRate, 22);
        b.Tone(0f, 0.28f, 150f, 48f, 1f, Waveform.Sine, Envelope.Percussive(0.09f, 0.002f));
        b.Noise(0f, 0.08f, 900f, 300f, 1.4f, Envelope.Percussive(0.025f, 0.001f), 0.2f);
        b.Soften(2500f);
        return b.ToClip(PunchThud, 0.75f);
    }

    public static AudioClip MakeCoinChime()
    {
        var b = new SynthBuffer(0.75f, SampleRate, 33);
        b.Tone(0f, 0.5f, Note(83), Note(83), 0.8f, Waveform.Bell, Envelope.Percussive(0.16f, 0.002f));
        // Five semitones above the first note (about 988 Hz, then 1319 Hz), entering while that
        // one still rings; it ends at 0.675 s, inside the 0.75 s buffer.
        b.Tone(0.075f, 0.6f, Note(88), Note(88), 1f, Waveform.Bell, Envelope.Percussive(0.22f, 0.002f));
        b.Echo(0.09f, 0.35f, 0.35f);
        b.Soften(9000f);
        return b.ToClip(CoinChime, 0.55f);
    }

    public static AudioClip MakeBoosterWhoosh()
    {
        var b = new SynthBuffer(0.65f, SampleRate, 44);
        // The envelope rises for 0.28 s and its release starts at 0.62 - 0.3 = 0.32 s, so the
        // level swells and then almost at once dies away.
        b.Noise(0f, 0.62f, 350f, 2600f, 2.2f, new Envelope(0.28f, 0.5f, 0.2f, 0.3f), 0.45f);
        b.Tone(0.05f, 0.55f, 180f, 540f, 0.25f, Waveform.Triangle, new Envelope(0.25f, 0.4f, 0.3f, 0.25f));
        b.Soften(2200f);
        return b.ToClip(BoosterWhoosh, 0.6f);
    }

    public static AudioClip MakeKnifeSwish()
    {
        var b = new SynthBuffer(0.32f, SampleRate, 55);
        b.Noise(0f, 0.3f, 1500f, 5000f, 2.4f, new Envelope(0.09f, 0.07f, 0f, 0.12f), 0.55f);
        b.Tone(0.06f, 0.2f, Note(96), Note(95), 0.06f, Waveform.Bell, Envelope.Percussive(0.08f, 0.01f));
        b.Soften(4500f);
        return b.ToClip(KnifeSwish, 0.5f);
    }

    public static AudioClip MakeFall()
    {
        var b = new SynthBuffer(0.9f, SampleRate, 66);
        // The cartoon drop: a slide down with a little wobble.
        b.Tone(0f, 0.85f, 760f, 140f, 1f, Waveform.Triangle, new Envelope(0.01f, 0.6f, 0.4f, 0.25f), 7f, 0.025f);
        b.Soften(3000f);
        return b.ToClip(Fall, 0.45f);
    }

    public static AudioClip MakeWinJingle()
    {
        var b = new SynthBuffer(1.6f, SampleRate, 77);
        int[] run = [72, 76, 79, 84];
        // Notes start at 0, 0.11, 0.22 and 0.33 s and last 0.45 s each, so they overlap into an
        // arpeggio and the last still sounds when the chord enters at 0.48 s.
        for (int i = 0; i < run.Length; i++)
        {
            b.Tone(i * 0.11f, 0.45f, Note(run[i]), Note(run[i]), 0.7f, Waveform.Mallet, Envelope.Percussive(0.18f));
        }

        // The arpeggio's notes again, now together as a chord. Each is at half the run's level
        // because four add up, and they end at 1.58 s, just inside the 1.6 s buffer.
        foreach (int n in (int[])[72, 76, 79, 84])
        {
            b.Tone(0.48f, 1.1f, Note(n), Note(n), 0.35f, Waveform.Mallet, Envelope.Percussive(0.45f));
        }

        b.Tone(0.48f, 1.1f, Note(48), Note(48), 0.3f, Waveform.Sine, Envelope.Percussive(0.4f));
        b.Echo(0.12f, 0.25f, 0.3f);
        return b.ToClip(WinJingle, 0.6f);
    }

    public static AudioClip MakeLoseSting()
    {
        var b = new SynthBuffer(1.5f, SampleRate, 88);
        int[] fall = [67, 66, 65];
        // Three falling semitones laid end to end: 3 * 0.26 = 0.78 s, which is where the final
        // note starts. Change the step and that start must move too.
        for (int i = 0; i < fall.Length; i++)
        {
            b.Tone(i * 0.26f, 0.26f, Note(fall[i]), Note(fall[i]), 0.8f, Waveform.SoftSquare, new Envelope(0.02f, 0.2f, 0.6f, 0.06f));
        }

        b.Tone(0.78f, 0.7f, Note(64), Note(63), 0.8f, Waveform.SoftSquare, new Envelope(0.02f, 0.3f, 0.6f, 0.35f), 5.5f, 0.012f);
        b.Soften(1800f);
        return b.ToClip(LoseSting, 0.45f);
    }

    public static AudioClip MakeButtonClick()
    {
        var b = new SynthBuffer(0.05f, SampleRate, 99);
        // The 0.0008 s attack is about 35 samples at 44100 Hz: short enough to sound like a click,
        // yet still a ramp from zero.
        b.Tone(0f, 0.04f, 1900f, 1500f, 1f, Waveform.Sine, Envelope.Percussive(0.007f, 0.0008f));
        b.Noise(0f, 0.012f, 4000f, 3000f, 0.5f, Envelope.Percussive(0.003f, 0.0005f));
        return b.ToClip(ButtonClick, 0.4f);
    }

    public static AudioClip MakeThrowWhoosh()
    {
        var b = new SynthBuffer(0.5f, SampleRate, 111);
        // An airy rise: the stack leaving the tray in an arc.
        b.Noise(0f, 0.46f, 600f, 3800f, 2f, new Envelope(0.12f, 0.3f, 0.1f, 0.2f), 0.5f);
        b.Tone(0f, 0.36f, 260f, 780f, 0.3f, Waveform.Sine, new Envelope(0.05f, 0.25f, 0.2f, 0.1f));
        b.Soften(3200f);
        return b.ToClip(ThrowWhoosh, 0.5f);
    }

    public static AudioClip MakeMunch()
    {
        var b = new SynthBuffer(0.62f, SampleRate, 122);
        // Three chomps: a crunchy burst over a low jaw thump each.
        for (int i = 0; i < 3; i++)
        {
            float at = i * 0.19f;
            b.Noise(at, 0.09f, 1200f, 500f, 1.6f, Envelope.Percussive(0.05f, 0.002f), 0.3f);
            // The thump starts lower on each chomp (140, 128, 116 Hz) so the three don't sound
            // identical; the last ends at 0.5 s.
            b.Tone(at, 0.12f, 140f - (i * 12f), 70f, 0.7f, Waveform.Sine, Envelope.Percussive(0.07f, 0.002f));
        }

        b.Soften(2600f);
        return b.ToClip(Munch, 0.6f);
    }

    /// <summary>Four bars at 120 beats a minute (8 s): C, G, Am, F with pad, bass, a mallet tune and a shaker.</summary>
    public static AudioClip MakeMusic()
    {
        const float Beat = 0.5f;
        const float Bar = Beat * 4f;
        // Four bars of 2 s give 8 s. The bar count is also built into the chords, the roots, the
        // tune and the loop below, so change them together.
        var b = new SynthBuffer(Bar * 4f, SampleRate, 1234);
        // G and F are inverted (B-D-G, A-C-F) to keep the pad's notes close to those of the
        // neighbouring chords.
        int[][] chords = [[60, 64, 67], [59, 62, 67], [57, 60, 64], [57, 60, 65]];
        int[] roots = [36, 43, 45, 41];
        // One row per bar, eight eighth notes each, read as tune[bar * 8 + e]; a shorter table
        // would throw.
        int[] tune =
        [
            76, 79, 81, 79, 76, 74, 72, 74,
            74, 79, 83, 79, 74, 71, 74, 79,
            72, 76, 81, 76, 72, 69, 72, 76,
            77, 76, 72, 69, 72, 74, 76, 79,
        ];
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * Bar;
            foreach (int n in chords[bar])
            {
                // Each pad outlasts its bar by 0.25 s to cross-fade with the next chord. The last
                // runs from 6 to 8.25 s, past the buffer's end, hence wrap.
                b.Tone(t0, Bar + 0.25f, Note(n), Note(n), 0.16f, Waveform.Triangle, Envelope.Pad(0.35f, 0.5f), 0.2f, 0.002f, wrap: true);
            }

            b.Tone(t0, Beat * 1.8f, Note(roots[bar]), Note(roots[bar]), 0.5f, Waveform.Mallet, Envelope.Percussive(0.35f, 0.004f), wrap: true);
            // The fifth above the root, on beat three; the root's 0.9 s note has ended 0.1 s
            // earlier.
            b.Tone(t0 + (Beat * 2f), Beat * 1.8f, Note(roots[bar] + 7), Note(roots[bar] + 7), 0.4f, Waveform.Mallet, Envelope.Percussive(0.3f, 0.004f), wrap: true);
            for (int e = 0; e < 8; e++)
            {
                float t = t0 + (e * Beat * 0.5f);
                int n = tune[(bar * 8) + e];
                float accent = e % 2 == 0 ? 0.3f : 0.22f;
                b.Tone(t, 0.45f, Note(n), Note(n), accent, Waveform.Mallet, Envelope.Percussive(0.12f, 0.003f), wrap: true);
                // Half an eighth note (0.125 s) after the melody note, so the shaker fills the
                // gaps between notes.
                b.Noise(t + (Beat * 0.25f), 0.06f, 7000f, 6000f, 0.12f, Envelope.Percussive(0.015f, 0.002f), 0.2f, wrap: true);
            }

            // Low thumps on beats one and three, at t0 and t0 + 1 s.
            for (int k = 0; k < 4; k += 2)
            {
                b.Tone(t0 + (k * Beat), 0.2f, 110f, 45f, 0.45f, Waveform.Sine, Envelope.Percussive(0.06f, 0.002f), wrap: true);
            }
        }

        // The delay is three quarters of a beat, 0.375 s, so repeats stay on the sixteenth-note
        // grid; a new tempo carries it along through Beat.
        b.Echo(Beat * 0.75f, 0.2f, 0.2f, wrap: true);
        b.Soften(7000f, wrap: true);
        // AudioClip holds no loop setting, so the AudioSource that plays this must have Loop set
        // as well.
        return b.ToClip(Music, 0.45f, loops: true);
    }
}
