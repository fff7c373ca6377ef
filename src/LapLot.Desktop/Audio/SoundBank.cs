using LapLot.Engine;
using LapLot.Scenes;
using Raylib_cs;

namespace LapLot.Desktop.Audio;

/// <summary>
/// The synthesised sounds on the sound device, a few voices each so a sound can overlap itself. Without a
/// device the bank stays empty and every play is silent; nothing touches the device unless it is ready.
/// </summary>
public sealed unsafe class SoundBank : ISoundOutput, IDisposable
{
    const int Voices = 3;
    const string Generic = "$click";

    readonly Dictionary<string, (Sound[] Voices, int Next)> sounds = new(StringComparer.Ordinal);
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
        foreach (var name in SoundNames.All.Append(Generic))
            bank.Load(name);
        Log.Info($"Sound: {bank.sounds.Count} sounds made.");
        return bank;
    }

    void Load(string name)
    {
        var samples = Synth.Make(name);
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp((int)(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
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
