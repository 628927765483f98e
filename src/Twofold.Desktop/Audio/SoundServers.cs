namespace Twofold.Desktop.Audio;

/// <summary>
/// Whether any sound output may be reached at all. Opening the device makes the sound library try PulseAudio, ALSA and
/// JACK in turn, loading each one's libraries (2.7 MB and some milliseconds at start) even where none of them can
/// play; so on Linux the device is opened only where a sound card, a sound server's socket or a configuration that may
/// lead to one exists. Elsewhere, always.
/// </summary>
internal static class SoundServers
{
    public static bool MayExist()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
            foreach (var name in (string[])["PULSE_SERVER", "PIPEWIRE_REMOTE", "JACK_DEFAULT_SERVER", "ALSA_CONFIG_PATH"])
                if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return true;
            var home = Environment.GetEnvironmentVariable("HOME");
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            string?[] places =
            [
                runtime == null ? null : Path.Combine(runtime, "pulse", "native"),
                runtime == null ? null : Path.Combine(runtime, "pipewire-0"),
                "/run/pulse/native", "/var/run/pulse/native",
                // ALSA's own configuration may send its output anywhere, a network sink among them.
                "/etc/asound.conf",
                home == null ? null : Path.Combine(home, ".asoundrc"),
                home == null ? null : Path.Combine(home, ".config", "pulse", "client.conf"),
            ];
            foreach (var place in places)
                if (place != null && Path.Exists(place)) return true;
            // A JACK server keeps its shared memory here.
            return Directory.Exists("/dev/shm") && Directory.EnumerateFileSystemEntries("/dev/shm", "jack*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
