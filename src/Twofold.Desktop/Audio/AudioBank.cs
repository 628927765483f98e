using Raylib_cs;
using Twofold.Platform;
using RaySound = Raylib_cs.Sound;

namespace Twofold.Desktop.Audio;

/// <summary>
/// The audio device and the four cues. The players exist before the device is opened, so the game can be
/// built first; they stay silent until <see cref="Open"/> loads their sounds, and for good when there is no device.
/// </summary>
internal sealed class AudioBank : IDisposable
{
    // The cues are mixed well below full volume: they accompany the game and never startle.
    private const float Volume = 0.55f;

    private readonly CuePlayer[] players = [.. Enum.GetValues<Cue>().Select(_ => new CuePlayer())];
    private bool deviceOpen;

    /// <summary>The sound device opened; without one the game plays silent.</summary>
    public bool DeviceOpen => deviceOpen;

    /// <summary>The player of each cue.</summary>
    public IReadOnlyDictionary<Cue, ISoundPlayer> Players => Enum.GetValues<Cue>().ToDictionary(c => c, ISoundPlayer (c) => players[(int)c]);

    /// <summary>Opens the device once and loads the cues; without a device the game plays silent.</summary>
    public void Open(Action<string> log)
    {
        if (deviceOpen) return;
        // raylib's own warning for a missing device, and on Linux the sound libraries' lines, give way to the game's one line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (SoundServers.MayExist()) using (new QuietOutput()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log("No audio device; playing silent");
            return;
        }
        deviceOpen = true;
        foreach (var cue in Enum.GetValues<Cue>())
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", SoundSynth.Wav(cue));
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (sound.FrameCount == 0)
            {
                log($"The {cue.ToString().ToLowerInvariant()} sound did not load; it stays silent");
                continue;
            }
            Raylib.SetSoundVolume(sound, Volume);
            players[(int)cue].Attach(sound);
        }
    }

    /// <summary>Unloads the sounds and closes the device; call before the window closes.</summary>
    public void Dispose()
    {
        foreach (var p in players) p.Unload();
        if (deviceOpen) Raylib.CloseAudioDevice();
        deviceOpen = false;
    }

    private sealed class CuePlayer : ISoundPlayer
    {
        private RaySound sound;
        private bool loaded;

        public void Attach(RaySound s)
        {
            sound = s;
            loaded = true;
        }

        public void Play()
        {
            if (loaded) Raylib.PlaySound(sound);
        }

        public void Unload()
        {
            if (!loaded) return;
            loaded = false;
            Raylib.UnloadSound(sound);
        }
    }
}
