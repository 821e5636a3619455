/*
 * Finds the audio player on the object or its children and silences it until playMusic; Update
 * then polls for the end of playback and runs the stored callback.
 */
using KelpMoa.Engine;
using KelpMoa.Engine.Audio;

namespace KelpMoa.Client.App;

/// <summary>Drives the one audio player of a sound template; a sound that does not loop reports its end.</summary>
public sealed class OneAudio : Component
{
    public AudioSource? music;
    public Action? mCallbackFinished;

    protected override void Awake()
    {
        music = GetComponent<AudioSource>() ?? GetComponentInChildren<AudioSource>(includeInactive: true);
        music?.Stop();
    }

    public void playMusic(Action callbackFinished)
    {
        if (music is null)
        {
            Log.Error("sound " + GameObject.Name + " has no audio player");
            callbackFinished();
            return;
        }
        // A looping sound stores no callback, so Update never reports an end for it.
        if (!music.Loop) mCallbackFinished = callbackFinished;
        if (!music.IsPlaying) music.Play();
    }

    protected override void Update()
    {
        if (music is null || music.IsPlaying || mCallbackFinished is not { } finished) return;
        // Cleared before the call, so later frames don't report the same end again.
        mCallbackFinished = null;
        finished();
    }
}
