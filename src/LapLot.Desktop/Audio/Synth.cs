using LapLot.Media;

namespace LapLot.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from nothing but arithmetic, so the game ships no sound files: chimes for money,
/// soft clicks for buttons, a low buzz for "no", a rising arpeggio for an unlock, a whoosh for the start of
/// a race and a little engine blip for each of the ten car sounds. Samples are mono floats in [-1, 1].
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>The loudest sample of any sound, leaving room for several to play at once.</summary>
    const float Peak = 0.7f;

    public static float[] Make(string name)
    {
        var s = new Sound();
        switch (name)
        {
            case SoundNames.Button:
                s.Tone(0, 0.05f, 1320, 1320, Wave.Sine, 0.6f, decay: 60);
                s.Noise(0, 0.012f, 0.25f, 4000);
                break;
            case SoundNames.Cancel:
                s.Tone(0, 0.09f, 180, 160, Wave.Square, 0.35f, decay: 8);
                s.Tone(0.1f, 0.14f, 150, 120, Wave.Square, 0.35f, decay: 8);
                break;
            case SoundNames.Purchase:
                s.Bell(0, 988, 0.5f, 0.35f);
                s.Bell(0.08f, 1319, 0.6f, 0.5f);
                break;
            case SoundNames.Unlock:
                var notes = new[] { 523.25f, 659.25f, 783.99f, 1046.5f };
                for (var i = 0; i < notes.Length; i++)
                    s.Tone(i * 0.08f, i == notes.Length - 1 ? 0.35f : 0.12f, notes[i], notes[i], Wave.Triangle, 0.55f, decay: 6);
                break;
            case SoundNames.OpenGift:
                s.Tone(0, 0.25f, 600, 1800, Wave.Triangle, 0.4f, decay: 5);
                for (var i = 0; i < 5; i++)
                    s.Bell(0.12f + (i * 0.05f), 1568 + (i * 220), 0.18f, 0.25f);
                break;
            case SoundNames.Merge:
                s.Tone(0, 0.07f, 300, 700, Wave.Sine, 0.6f, decay: 12);
                s.Bell(0.06f, 784, 0.25f, 0.45f);
                s.Bell(0.12f, 1175, 0.35f, 0.45f);
                break;
            case SoundNames.Finish:
                foreach (var f in new[] { 523.25f, 659.25f, 783.99f })
                    s.Tone(0, 0.45f, f, f, Wave.Triangle, 0.3f, decay: 4);
                s.Bell(0.05f, 1046.5f, 0.4f, 0.3f);
                break;
            case SoundNames.RaceStart:
                s.Whoosh(0, 0.6f, 0.6f);
                s.Tone(0.05f, 0.5f, 90, 220, Wave.Saw, 0.2f, decay: 3);
                break;
            case SoundNames.SpeedUp:
                s.Tone(0, 0.35f, 300, 900, Wave.Saw, 0.3f, decay: 3);
                s.Whoosh(0.05f, 0.3f, 0.3f);
                break;
            case SoundNames.Hyper:
                for (var i = 0; i < 8; i++)
                    s.Tone(i * 0.045f, 0.09f, 523.25f * MathF.Pow(2f, i / 4f), 523.25f * MathF.Pow(2f, i / 4f), Wave.Square, 0.25f, decay: 14);
                s.Whoosh(0, 0.45f, 0.25f);
                break;
            case SoundNames.ClickBox:
                s.Tone(0, 0.08f, 420, 300, Wave.Triangle, 0.6f, decay: 35);
                s.Noise(0, 0.02f, 0.35f, 2500);
                break;
            case SoundNames.WheelTick:
                s.Tone(0, 0.035f, 2100, 1700, Wave.Sine, 0.6f, decay: 80);
                break;
            case SoundNames.IdleEarnings:
                for (var i = 0; i < 4; i++)
                    s.Bell(i * 0.09f, 1175 + (i * 130), 0.3f, 0.35f);
                break;
            case SoundNames.ButtonPress:
                // A rounder two-note pop than the plain button click, for the challenge panel.
                s.Tone(0, 0.06f, 660, 880, Wave.Triangle, 0.55f, decay: 30);
                s.Bell(0.045f, 1320, 0.18f, 0.3f);
                break;
            default:
                if (name.StartsWith(SoundNames.CarPrefix, StringComparison.Ordinal)
                    && int.TryParse(name.AsSpan(SoundNames.CarPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var car)
                    && car is >= 1 and <= 10)
                {
                    s.Engine(car);
                }
                else
                {
                    s.Tone(0, 0.04f, 1000, 1000, Wave.Sine, 0.5f, decay: 70);
                }
                break;
        }
        return s.Finish();
    }

    enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
    }

    /// <summary>A sound being built: layers are mixed into one buffer that grows as they need.</summary>
    sealed class Sound
    {
        readonly Random noise = new(5);
        float[] samples = new float[SampleRate / 2];
        int length;

        /// <summary>A tone sliding from one frequency to another, with an exponential fall of <paramref name="decay"/> per second.</summary>
        public void Tone(float start, float seconds, float fromHz, float toHz, Wave wave, float volume, float decay)
        {
            var first = (int)(start * SampleRate);
            var count = (int)(seconds * SampleRate);
            var phase = 0.0;
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                var hz = fromHz + ((toHz - fromHz) * (i / (float)count));
                phase += hz / SampleRate;
                var p = (float)(phase - Math.Floor(phase));
                var v = wave switch
                {
                    Wave.Sine => MathF.Sin(p * MathF.Tau),
                    Wave.Triangle => 1f - (4f * Math.Abs(p - 0.5f)),
                    Wave.Square => p < 0.5f ? 0.6f : -0.6f,
                    _ => (2f * p) - 1f,
                };
                Add(first + i, v * volume * MathF.Exp(-decay * t) * Edge(i, count));
            }
        }

        /// <summary>A struck bell: a sine with a quieter, faster-fading overtone.</summary>
        public void Bell(float start, float hz, float seconds, float volume)
        {
            Tone(start, seconds, hz, hz, Wave.Sine, volume, decay: 7);
            Tone(start, seconds * 0.6f, hz * 2.76f, hz * 2.76f, Wave.Sine, volume * 0.3f, decay: 14);
        }

        /// <summary>Noise through a simple low-pass filter, for clicks and knocks.</summary>
        public void Noise(float start, float seconds, float volume, float cutoffHz)
        {
            var first = (int)(start * SampleRate);
            var count = (int)(seconds * SampleRate);
            var k = 1f - MathF.Exp(-MathF.Tau * cutoffHz / SampleRate);
            var y = 0f;
            for (var i = 0; i < count; i++)
            {
                y += k * (((float)noise.NextDouble() * 2f) - 1f - y);
                Add(first + i, y * volume * (1f - (i / (float)count)));
            }
        }

        /// <summary>Air rushing past: noise whose filter opens and closes, loudest in the middle.</summary>
        public void Whoosh(float start, float seconds, float volume)
        {
            var first = (int)(start * SampleRate);
            var count = (int)(seconds * SampleRate);
            var y = 0f;
            for (var i = 0; i < count; i++)
            {
                var x = i / (float)count;
                var bell = MathF.Sin(x * MathF.PI);
                var k = 1f - MathF.Exp(-MathF.Tau * (300f + (3000f * bell)) / SampleRate);
                y += k * (((float)noise.NextDouble() * 2f) - 1f - y);
                Add(first + i, y * volume * bell * 1.6f);
            }
        }

        /// <summary>A short rev of a small engine; higher numbers are bigger, higher-pitched engines.</summary>
        public void Engine(int car)
        {
            var count = (int)(0.32f * SampleRate);
            var baseHz = 55f + (car * 14f);
            var phase = 0.0;
            for (var i = 0; i < count; i++)
            {
                var x = i / (float)count;
                var rev = 1f + (0.7f * MathF.Sin(x * MathF.PI));
                phase += baseHz * rev / SampleRate;
                var p = (float)(phase - Math.Floor(phase));
                var saw = (2f * p) - 1f;
                var rumble = 0.75f + (0.25f * MathF.Sin((float)phase * MathF.Tau * 0.5f));
                Add(i, saw * rumble * 0.45f * Edge(i, count) * (1f - (0.5f * x)));
            }
        }

        /// <summary>Short fades at both ends, so no layer starts or stops with a click.</summary>
        static float Edge(int i, int count)
        {
            const int fade = SampleRate / 200;
            return Math.Min(1f, Math.Min(i / (float)fade, (count - i) / (float)fade));
        }

        void Add(int at, float value)
        {
            if (at >= samples.Length)
                Array.Resize(ref samples, Math.Max(at + 1, samples.Length * 2));
            samples[at] += value;
            length = Math.Max(length, at + 1);
        }

        public float[] Finish()
        {
            var result = samples.AsSpan(0, length).ToArray();
            var loudest = 0f;
            foreach (var v in result)
                loudest = Math.Max(loudest, Math.Abs(v));
            if (loudest > 0f)
            {
                var gain = Peak / loudest;
                for (var i = 0; i < result.Length; i++)
                    result[i] *= gain;
            }
            return result;
        }
    }
}
