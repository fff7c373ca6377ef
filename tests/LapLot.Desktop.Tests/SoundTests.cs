/*
 * Tests the synthesised game sounds and the player that schedules them. The first tests examine
 * raw samples from the synthesiser; the later ones give the player a recording output and move its
 * time by hand with Update, so no audio device or real waiting is involved.
 */
using LapLot.Desktop.Audio;
using LapLot.Media;

namespace LapLot.Desktop.Tests;

public sealed class SoundTests
{
    [Fact]
    public void Every_game_sound_is_made_short_audible_and_unclipped_and_no_two_are_alike()
    {
        var made = SoundNames.All.ToDictionary(n => n, Synth.Make);

        foreach (var (name, samples) in made)
        {
            // Samples divided by samples per second gives the length in seconds.
            var seconds = samples.Length / (float)Synth.SampleRate;
            Assert.True(seconds is > 0.02f and < 1.5f, $"{name} lasts {seconds} s");
            var peak = samples.Max(Math.Abs);
            Assert.True(peak is > 0.3f and <= 1f, $"{name} peaks at {peak}");
            // A jump from silence to a loud first sample, or from a loud last one, is heard as a
            // click, so both ends must be near zero.
            Assert.True(Math.Abs(samples[0]) < 0.05f && Math.Abs(samples[^1]) < 0.05f, $"{name} starts or ends with a click");
        }
        // Length and summed loudness serve as a cheap fingerprint; two sounds fail only when both
        // values agree.
        var fingerprints = made.Values.Select(s => (s.Length, Math.Round(s.Sum(Math.Abs), 2))).ToList();
        Assert.Equal(fingerprints.Count, fingerprints.Distinct().Count());
    }

    [Fact]
    public void An_unknown_name_is_a_generic_click()
    {
        Assert.Equal(Synth.Make("sfx_something_new"), Synth.Make("another_unknown"));
        Assert.Equal(Synth.Make("sfx_dragon_11"), Synth.Make("another_unknown"));
    }

    sealed class Recorder : ISoundOutput
    {
        public List<string> Played { get; } = [];

        /// <summary>
        /// Invariant formatting keeps the expected text, such as "now 1 0.25", the same on every
        /// machine.
        /// </summary>
        public void Play(string name, float volume, float pitch) => Played.Add(FormattableString.Invariant($"{name} {volume} {pitch}"));
    }

    [Fact]
    public void Delayed_sounds_wait_for_their_time_and_play_in_the_order_they_fall_due()
    {
        var output = new Recorder();
        var player = new DesktopSoundPlayer(output);

        player.Play("late", delaySeconds: 0.3f);
        player.Play("soon", volume: 0.5f, pitch: 2f, delaySeconds: 0.1f);
        // Out-of-range values are clamped, volume 3 to 1 and pitch 0 to 0.25, and without a delay
        // the sound plays before any Update.
        player.Play("now", volume: 3f, pitch: 0f);
        Assert.Equal(["now 1 0.25"], output.Played);

        player.Update(0.05f);
        Assert.Single(output.Played);
        // The time is now 0.35 s, past both 0.1 and 0.3, so one update releases both, the earlier
        // due time first although it was queued second.
        player.Update(0.3f);
        Assert.Equal(["now 1 0.25", "soon 0.5 2", "late 1 1"], output.Played);
        Assert.Equal(0, player.Queued);
    }

    [Fact]
    public void Muting_silences_everything_queued_included_until_unmuted()
    {
        var output = new Recorder();
        var player = new DesktopSoundPlayer(output);
        player.Play("queued", delaySeconds: 0.1f);

        player.MuteAll();
        player.Play("while muted");
        // The queued sound's time passes while muted. It is dropped, not held back, so only
        // "after" is heard later.
        player.Update(1f);
        Assert.Empty(output.Played);

        player.UnmuteAll();
        player.Play("after");
        Assert.Equal(["after 1 1"], output.Played);
    }
}
