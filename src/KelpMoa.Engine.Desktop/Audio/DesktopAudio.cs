using KelpMoa.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace KelpMoa.Engine.Desktop.Audio;

/// <summary>Chooses the audio device: the machine's sound output, or the silent device when there is none.</summary>
public static class DesktopAudio
{
    /// <param name="now">Game time in seconds, which silent voices use to end on time.</param>
    /// <param name="openOutput">Opens the sound output; throws when the machine has none.</param>
    public static IAudioDevice Open(Func<double> now, Action? openOutput = null)
    {
        var silent = new SilentAudioDevice(now);
        try
        {
            (openOutput ?? SoundEffect.Initialize)();
            return new SoundEffectAudioDevice(silent);
        }
        catch (Exception ex) when (ex is NoAudioHardwareException or DllNotFoundException or TypeInitializationException)
        {
            Log.Warning($"No audio device ({ex.Message}); sound is off for this run.");
            return silent;
        }
    }
}
