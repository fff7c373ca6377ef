using LapLot.Engine;
using LapLot.Media;
using Raylib_cs;

namespace LapLot.Desktop.Audio;

/// <summary>
/// The synthesised sounds on the sound device, a few voices each so a sound can overlap itself. Without a
/// device the bank stays empty and every play is silent; nothing touches the device unless it is ready.
/// The sounds are made on another thread while the game starts, and go onto the device here, on the
/// thread that opened it, once they are all made.
/// </summary>
public sealed unsafe class SoundBank : ISoundOutput, IDisposable
{
    const int Voices = 3;
    const string Generic = "$click";

    readonly Dictionary<string, (Sound[] Voices, int Next)> sounds = new(StringComparer.Ordinal);
    Task<(string Name, short[] Pcm)[]>? making;
    bool disposed;

    SoundBank(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    public static SoundBank Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game plays silently.");
            return new SoundBank(false);
        }
        var bank = new SoundBank(true);
        var names = SoundNames.All.Append(Generic).ToArray();
        bank.making = Task.Run(() => Array.ConvertAll(names, name => (name, Pcm(Synth.Make(name)))));
        return bank;
    }

    static short[] Pcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp((int)(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }

    public void Update()
    {
        if (making is { IsCompleted: true })
            LoadMade();
    }

    /// <summary>Puts the made sounds on the device, waiting for them if they are not all made yet.</summary>
    void LoadMade()
    {
        if (making is null)
            return;
        (string Name, short[] Pcm)[] made;
        try
        {
            made = making.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"The sounds could not be made; the game plays silently: {e}");
            made = [];
        }
        making = null;
        foreach (var (name, pcm) in made)
            Load(name, pcm);
        Log.Info($"Sound: {sounds.Count} sounds made.");
    }

    void Load(string name, short[] pcm)
    {
        Sound first;
        fixed (short* data = pcm)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = Synth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            first = Raylib.LoadSoundFromWave(wave);
        }
        var voices = new Sound[Voices];
        voices[0] = first;
        for (var v = 1; v < Voices; v++)
            voices[v] = Raylib.LoadSoundAlias(first);
        sounds[name] = (voices, 0);
    }

    public void Play(string name, float volume, float pitch)
    {
        if (!IsReady || disposed)
            return;
        // A sound asked for before the sounds are on the device is worth the short wait for them.
        LoadMade();
        if (!sounds.TryGetValue(name, out var entry) && !sounds.TryGetValue(Generic, out entry))
            return;
        var key = sounds.ContainsKey(name) ? name : Generic;
        var voice = entry.Voices[entry.Next];
        sounds[key] = (entry.Voices, (entry.Next + 1) % Voices);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            making?.Wait();
        }
        catch (AggregateException)
        {
        }
        making = null;
        foreach (var (voices, _) in sounds.Values)
        {
            for (var v = voices.Length - 1; v >= 1; v--)
                Raylib.UnloadSoundAlias(voices[v]);
            Raylib.UnloadSound(voices[0]);
        }
        sounds.Clear();
        if (IsReady)
            Raylib.CloseAudioDevice();
    }
}
