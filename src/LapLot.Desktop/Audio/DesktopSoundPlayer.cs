using LapLot.Engine.Services;

namespace LapLot.Desktop.Audio;

/// <summary>Something that can make a sound now; the real one is the sound device, tests use a recorder.</summary>
public interface ISoundOutput
{
    void Play(string name, float volume, float pitch);

    /// <summary>Work the output does once a frame, on the thread that owns the sound device.</summary>
    void Update()
    {
    }
}

/// <summary>
/// The game's sound player. A sound with a delay waits in a small queue that the host drains once a frame
/// with the frame's real time; muting drops everything, queued sounds included.
/// </summary>
public sealed class DesktopSoundPlayer(ISoundOutput output) : ISoundPlayer
{
    readonly List<(float Remaining, string Name, float Volume, float Pitch)> delayed = [];

    public bool IsMuted { get; private set; }

    public int Queued => delayed.Count;

    public void Play(string name, float volume = 1f, float pitch = 1f, float delaySeconds = 0f)
    {
        if (IsMuted || volume <= 0f)
            return;
        var v = Math.Clamp(volume, 0f, 1f);
        var p = Math.Clamp(pitch, 0.25f, 4f);
        if (delaySeconds > 0f)
            delayed.Add((delaySeconds, name, v, p));
        else
            output.Play(name, v, p);
    }

    /// <summary>Plays the delayed sounds whose time has come, in the order they fall due.</summary>
    public void Update(float dt)
    {
        output.Update();
        for (var i = 0; i < delayed.Count; i++)
            delayed[i] = delayed[i] with { Remaining = delayed[i].Remaining - dt };
        while (true)
        {
            var due = -1;
            for (var i = 0; i < delayed.Count; i++)
            {
                if (delayed[i].Remaining <= 0f && (due < 0 || delayed[i].Remaining < delayed[due].Remaining))
                    due = i;
            }
            if (due < 0)
                return;
            var (_, name, volume, pitch) = delayed[due];
            delayed.RemoveAt(due);
            output.Play(name, volume, pitch);
        }
    }

    public void MuteAll()
    {
        IsMuted = true;
        delayed.Clear();
    }

    public void UnmuteAll() => IsMuted = false;
}
