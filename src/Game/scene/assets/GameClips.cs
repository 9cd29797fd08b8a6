using TowerRunner.Engine.Audio;
using W = TowerRunner.Engine.Audio.Waveform;

namespace TowerRunner.Game.Scene.Assets;

/// <summary>
/// Every sound of the game, synthesised on first use (the game ships no audio files): pops and blips for
/// blocks, whoosh, thump, coin, gate, turn, step, explosion, the tap's tick, fever's rising and falling
/// stings, win and loss jingles, the menus' press, open, close, buy and denied cues, and two music loops
/// that repeat without a seam (normal, and a faster, brighter fever version). Pure C#, so headless runs
/// get the same clips and lengths.
/// </summary>
public static class GameClips
{
    // Every clip by name, with its recipe.
    private static readonly ClipLibrary Library = new()
    {
        { "pop1", () => Pop(520f) },
        { "pop2", () => Pop(640f) },
        { "pop3", () => Pop(780f) },
        { "blip1", () => Blip(88) },
        { "blip2", () => Blip(91) },
        { "blip3", () => Blip(96) },
        { "whoosh", Whoosh },
        { "thump", Thump },
        { "coin", Coin },
        { "gate", GateSound },
        { "turn", Turn },
        { "step", Step },
        { "explode", Explode },
        { "win", Win },
        { "lose", Lose },
        { "music_normal", () => Music(fever: false) },
        { "music_fever", () => Music(fever: true) },
        { "tap", Tap },
        { "fever_on", FeverOn },
        { "fever_off", FeverOff },
        { "ui_press", UiPress },
        { "ui_open", UiOpen },
        { "ui_close", UiClose },
        { "ui_buy", UiBuy },
        { "ui_denied", UiDenied },
    };

    /// <summary>Every clip's name.</summary>
    public static IReadOnlyList<string> Names => Library.Names;

    /// <summary>The clip called <paramref name="name"/> (one of <see cref="Names"/>); the same instance on every call.</summary>
    public static AudioClip Get(string name) => Library.Get(name);

    /// <summary>Synthesises every clip now, side by side (the desktop does this at start-up, before the first frame).</summary>
    public static void Preload() => Library.Preload();

    private static Synth New(float seconds) => new((int)(seconds * ClipLibrary.SampleRate), ClipLibrary.SampleRate);

    // ---- effects ----

    private static float[] Pop(float f)
    {
        var s = New(0.11f);
        s.Tone(0f, 0.11f, f * 0.6f, f * 1.7f, W.Sine, 1f, 0.002f, 0.035f);
        s.Tone(0f, 0.05f, f * 2.2f, f * 3f, W.Triangle, 0.25f, 0.001f, 0.012f);
        return s.Finish(0.7f);
    }

    private static float[] Blip(int note)
    {
        var s = New(0.12f);
        float f = Synth.Midi(note);
        s.Tone(0f, 0.12f, f, f * 1.06f, W.Square, 0.5f, 0.002f, 0.05f);
        s.Tone(0f, 0.12f, f * 2f, f * 2.1f, W.Sine, 0.3f, 0.002f, 0.04f);
        return s.Finish(0.6f);
    }

    private static float[] Whoosh()
    {
        var s = New(0.5f);
        s.Noise(0f, 0.5f, 1f, 0.02f, 0.35f, 0.25f, 0.12f);
        s.Noise(0.05f, 0.4f, 0.4f, 0.3f, 0.05f, 0.15f, 0.1f, highPass: true);
        return s.Finish(0.65f);
    }

    private static float[] Thump()
    {
        var s = New(0.35f);
        s.Tone(0f, 0.35f, 170f, 42f, W.Sine, 1f, 0.002f, 0.11f);
        s.Noise(0f, 0.02f, 0.5f, 0.6f, 0.2f, 0.001f, 0.008f);
        return s.Finish(0.85f);
    }

    private static float[] Coin()
    {
        var s = New(0.38f);
        s.Tone(0f, 0.07f, Synth.Midi(83), Synth.Midi(83), W.Square, 0.6f, 0.002f, 0.2f);
        s.Tone(0.07f, 0.31f, Synth.Midi(88), Synth.Midi(88), W.Square, 0.6f, 0.002f, 0.12f);
        s.Tone(0.07f, 0.31f, Synth.Midi(100), Synth.Midi(100), W.Sine, 0.25f, 0.002f, 0.08f);
        return s.Finish(0.6f);
    }

    private static float[] GateSound()
    {
        var s = New(0.55f);
        int[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.Midi(notes[i]);
            s.Tone(i * 0.045f, 0.55f - i * 0.045f, f, f, W.Sine, 0.6f, 0.003f, 0.12f);
            s.Tone(i * 0.045f, 0.3f, f * 3f, f * 3f, W.Sine, 0.12f, 0.002f, 0.05f);
        }
        s.Noise(0f, 0.35f, 0.25f, 0.05f, 0.4f, 0.1f, 0.1f, highPass: true);
        return s.Finish(0.6f);
    }

    private static float[] Turn()
    {
        var s = New(0.22f);
        s.Noise(0f, 0.22f, 0.8f, 0.05f, 0.3f, 0.07f, 0.06f);
        s.Tone(0f, 0.18f, 380f, 620f, W.Sine, 0.35f, 0.03f, 0.06f);
        return s.Finish(0.5f);
    }

    private static float[] Step()
    {
        var s = New(0.06f);
        s.Noise(0f, 0.06f, 1f, 0.25f, 0.05f, 0.001f, 0.015f);
        s.Tone(0f, 0.06f, 140f, 90f, W.Sine, 0.7f, 0.001f, 0.02f);
        return s.Finish(0.35f);
    }

    private static float[] Explode()
    {
        var s = New(0.8f);
        s.Noise(0f, 0.8f, 1f, 0.5f, 0.02f, 0.002f, 0.22f);
        s.Tone(0f, 0.6f, 110f, 30f, W.Sine, 0.9f, 0.002f, 0.18f);
        s.Noise(0f, 0.08f, 0.6f, 0.9f, 0.5f, 0.001f, 0.03f, highPass: true);
        return s.Finish(0.85f);
    }

    // A bright tick: it must cut through the music at a dozen taps a second without tiring the ear.
    private static float[] Tap()
    {
        var s = New(0.07f);
        s.Tone(0f, 0.07f, 1320f, 1760f, W.Square, 0.35f, 0.001f, 0.02f);
        s.Tone(0f, 0.05f, 2640f, 2640f, W.Sine, 0.25f, 0.001f, 0.012f);
        return s.Finish(0.5f);
    }

    // Fever starts: a quick rising run in the fever music's key over a sweep, like a power-up.
    private static float[] FeverOn()
    {
        var s = New(0.75f);
        int[] run = [74, 78, 81, 86, 90, 93];
        for (int i = 0; i < run.Length; i++)
        {
            float f = Synth.Midi(run[i]);
            s.Tone(i * 0.05f, 0.45f - i * 0.04f, f, f, W.Pulse25, 0.3f, 0.002f, 0.12f);
            s.Tone(i * 0.05f, 0.4f, f * 2f, f * 2f, W.Sine, 0.12f, 0.002f, 0.08f);
        }
        s.Tone(0f, 0.55f, 180f, 1400f, W.Saw, 0.18f, 0.02f, 0.4f);
        s.Noise(0f, 0.6f, 0.25f, 0.05f, 0.6f, 0.2f, 0.2f, highPass: true);
        return s.Finish(0.7f);
    }

    // Fever ends: the run coming back down, softer, over a falling sweep.
    private static float[] FeverOff()
    {
        var s = New(0.6f);
        int[] run = [86, 81, 78, 74];
        for (int i = 0; i < run.Length; i++)
        {
            float f = Synth.Midi(run[i]);
            s.Tone(i * 0.07f, 0.3f, f, f * 0.98f, W.Triangle, 0.45f, 0.003f, 0.12f);
        }
        s.Tone(0f, 0.5f, 900f, 200f, W.Sine, 0.25f, 0.01f, 0.25f);
        return s.Finish(0.55f);
    }

    // ---- the menus: one cue per kind of answer, short and soft, apart from the game's own sounds ----

    // A press: a soft wooden click with a little ring.
    private static float[] UiPress()
    {
        var s = New(0.08f);
        s.Tone(0f, 0.08f, 1180f, 980f, W.Sine, 0.8f, 0.001f, 0.02f);
        s.Tone(0f, 0.04f, 2360f, 2200f, W.Triangle, 0.2f, 0.001f, 0.008f);
        s.Noise(0f, 0.015f, 0.25f, 0.5f, 0.5f, 0.001f, 0.004f, highPass: true);
        return s.Finish(0.5f);
    }

    // A panel opens: two notes up, a fourth apart.
    private static float[] UiOpen()
    {
        var s = New(0.2f);
        s.Tone(0f, 0.09f, Synth.Midi(76), Synth.Midi(76), W.Triangle, 0.7f, 0.002f, 0.05f);
        s.Tone(0.06f, 0.14f, Synth.Midi(81), Synth.Midi(81), W.Triangle, 0.7f, 0.002f, 0.07f);
        s.Tone(0.06f, 0.1f, Synth.Midi(93), Synth.Midi(93), W.Sine, 0.15f, 0.002f, 0.04f);
        return s.Finish(0.5f);
    }

    // A panel closes: the same two notes down, a little softer.
    private static float[] UiClose()
    {
        var s = New(0.18f);
        s.Tone(0f, 0.08f, Synth.Midi(81), Synth.Midi(81), W.Triangle, 0.7f, 0.002f, 0.04f);
        s.Tone(0.05f, 0.13f, Synth.Midi(74), Synth.Midi(74), W.Triangle, 0.7f, 0.002f, 0.06f);
        return s.Finish(0.42f);
    }

    // A purchase: a bright rising arpeggio with a shimmer, a till's ring.
    private static float[] UiBuy()
    {
        var s = New(0.55f);
        int[] run = [79, 84, 88, 91];
        for (int i = 0; i < run.Length; i++)
        {
            float f = Synth.Midi(run[i]);
            s.Tone(i * 0.05f, 0.4f - i * 0.04f, f, f, W.Square, 0.3f, 0.002f, 0.1f);
            s.Tone(i * 0.05f, 0.4f - i * 0.04f, f * 2f, f * 2f, W.Sine, 0.2f, 0.002f, 0.12f);
        }
        s.Noise(0.15f, 0.3f, 0.15f, 0.1f, 0.5f, 0.01f, 0.12f, highPass: true);
        return s.Finish(0.6f);
    }

    // Denied: two low buzzes, down a step, "uh-uh".
    private static float[] UiDenied()
    {
        var s = New(0.3f);
        s.Tone(0f, 0.11f, Synth.Midi(50), Synth.Midi(50), W.Square, 0.45f, 0.003f, 0.06f);
        s.Tone(0f, 0.11f, Synth.Midi(57), Synth.Midi(57), W.Saw, 0.2f, 0.003f, 0.06f);
        s.Tone(0.14f, 0.16f, Synth.Midi(48), Synth.Midi(47), W.Square, 0.45f, 0.003f, 0.08f);
        s.Tone(0.14f, 0.16f, Synth.Midi(55), Synth.Midi(54), W.Saw, 0.2f, 0.003f, 0.08f);
        return s.Finish(0.5f);
    }

    private static float[] Win()
    {
        var s = New(1.5f);
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            float f = Synth.Midi(run[i]);
            s.Tone(i * 0.11f, 0.2f, f, f, W.Square, 0.35f, 0.003f, 0.12f);
            s.Tone(i * 0.11f, 0.2f, f, f, W.Triangle, 0.4f, 0.003f, 0.15f);
        }
        foreach (int n in (ReadOnlySpan<int>)[72, 76, 79, 84, 88])
        {
            float f = Synth.Midi(n);
            s.Tone(0.46f, 1.04f, f, f, W.Triangle, 0.3f, 0.01f, 0.45f, vibrato: 0.004f);
        }
        s.Tone(0.46f, 1.04f, Synth.Midi(96), Synth.Midi(96), W.Sine, 0.12f, 0.01f, 0.3f);
        return s.Finish(0.7f);
    }

    private static float[] Lose()
    {
        var s = New(1.7f);
        int[] notes = [67, 66, 65];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.Midi(notes[i]);
            s.Tone(i * 0.32f, 0.3f, f, f * 0.985f, W.Triangle, 0.6f, 0.01f, 0.4f);
            s.Tone(i * 0.32f, 0.3f, f * 0.5f, f * 0.5f, W.Square, 0.15f, 0.01f, 0.3f);
        }
        float last = Synth.Midi(64);
        s.Tone(0.96f, 0.74f, last, last * 0.94f, W.Triangle, 0.6f, 0.01f, 0.6f, vibrato: 0.012f);
        s.Tone(0.96f, 0.74f, last * 0.5f, last * 0.47f, W.Square, 0.15f, 0.01f, 0.5f);
        return s.Finish(0.65f);
    }

    // ---- music ----

    // Chord roots of the eight bars (MIDI, bass octave) and whether each chord is minor.
    private static readonly int[] ChordRoots = [48, 43, 45, 41, 48, 43, 41, 43];
    private static readonly bool[] ChordMinor = [false, false, true, false, false, false, false, false];

    // The lead: eight eighth-note slots a bar, MIDI note or -1 for a rest.
    private static readonly int[] Melody =
    [
        76, 79, -1, 84, -1, 79, 76, 79,
        74, 79, 83, -1, 86, -1, 83, 79,
        72, 76, 81, -1, 84, -1, 81, 76,
        77, 81, 84, -1, 81, -1, 77, -1,
        79, -1, 76, 79, 84, -1, 86, 88,
        86, -1, 83, -1, 79, -1, 83, 86,
        84, -1, 81, 77, 81, -1, 84, 81,
        83, -1, 86, -1, 79, -1, 74, -1,
    ];

    /// <summary>Eight bars of I–V–vi–IV–I–V–IV–V: 120 bpm in C (16 s), or, for fever, 150 bpm in D (12.8 s)
    /// with a square lead, sixteenth arpeggios and four-on-the-floor drums.</summary>
    private static float[] Music(bool fever)
    {
        float bpm = fever ? 150f : 120f;
        int key = fever ? 2 : 0;
        float beat = 60f / bpm, eighth = beat / 2f, sixteenth = beat / 4f;
        const int Bars = 8;
        float bar = beat * 4f;
        int length = (int)MathF.Round(Bars * bar * ClipLibrary.SampleRate);
        var s = new Synth(length, ClipLibrary.SampleRate, wrap: true);

        for (int b = 0; b < Bars; b++)
        {
            float t0 = b * bar;
            int root = ChordRoots[b] + key;
            int third = ChordMinor[b] ? 3 : 4;
            int[] chord = [root + 12, root + 12 + third, root + 19];

            // Bass: root and octave on the beats, a pickup on the last eighth.
            for (int q = 0; q < 4; q++)
            {
                int n = q % 2 == 0 ? root - 12 : root;
                float f = Synth.Midi(n);
                s.Tone(t0 + q * beat, beat * 0.9f, f, f, W.Triangle, 0.55f, 0.005f, 0.35f);
                s.Tone(t0 + q * beat, beat * 0.5f, f * 2f, f * 2f, W.Sine, 0.12f, 0.005f, 0.15f);
            }

            // Chord stabs on the off-beats.
            for (int q = 0; q < 4; q++)
                foreach (var n in chord)
                {
                    float f = Synth.Midi(n + 12);
                    s.Tone(t0 + q * beat + eighth, eighth * 0.9f, f, f, W.Triangle, 0.1f, 0.004f, 0.08f);
                }

            if (fever)
            {
                // Sparkling sixteenth arpeggio two octaves up.
                for (int k = 0; k < 16; k++)
                {
                    int n = chord[k % 3] + 24 + (k % 6 >= 3 ? 12 : 0);
                    float f = Synth.Midi(n);
                    s.Tone(t0 + k * sixteenth, sixteenth * 0.9f, f, f, W.Sine, 0.07f, 0.002f, 0.05f);
                }
            }

            // Lead.
            for (int k = 0; k < 8; k++)
            {
                int n = Melody[b * 8 + k];
                if (n < 0) continue;
                int len = 1;
                while (k + len < 8 && len < 2 && Melody[b * 8 + k + len] < 0) len++;
                float f = Synth.Midi(n + key);
                float dur = eighth * len * 0.92f;
                if (fever)
                {
                    s.Tone(t0 + k * eighth, dur, f, f, W.Pulse25, 0.16f, 0.004f, 0.25f, vibrato: 0.003f);
                    s.Tone(t0 + k * eighth, dur, f * 2f, f * 2f, W.Sine, 0.06f, 0.004f, 0.15f);
                }
                else
                {
                    s.Tone(t0 + k * eighth, dur, f, f, W.Triangle, 0.28f, 0.006f, 0.3f, vibrato: 0.003f);
                    s.Tone(t0 + k * eighth, dur, f, f, W.Square, 0.05f, 0.006f, 0.12f);
                }
            }

            // Drums.
            for (int q = 0; q < 4; q++)
            {
                float tq = t0 + q * beat;
                if (fever || q % 2 == 0) s.Tone(tq, 0.18f, 150f, 45f, W.Sine, 0.7f, 0.001f, 0.07f);
                if (q % 2 == 1) s.Noise(tq, 0.16f, 0.35f, 0.6f, 0.3f, 0.001f, 0.05f);
                int hats = fever ? 4 : 2;
                for (int h = 0; h < hats; h++)
                    s.Noise(tq + h * beat / hats, 0.04f, h % 2 == 0 ? 0.12f : 0.07f, 0.5f, 0.5f, 0.001f, 0.012f, highPass: true);
            }
        }
        return s.Finish(0.7f);
    }
}
