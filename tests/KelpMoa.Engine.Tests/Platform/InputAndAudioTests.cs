/*
 * Checks key edges per frame, playback time of a clip without an audio device, and the gain of
 * mixer groups. The input and audio tests move a World by hand in steps of 1/60 s and read the
 * state after its ticks, so results depend on tick counts rather than on real time. Clip bytes are
 * built in memory by Wav, so no sound file is needed.
 */
using System.Buffers.Binary;
using KelpMoa.Engine.Audio;

namespace KelpMoa.Engine.Tests.Platform;

public sealed class InputAndAudioTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void Back_key_is_down_for_exactly_the_frame_it_was_pressed_even_when_held()
    {
        var world = new World();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        void Frame()
        {
            world.Tick(Step);
            seen.Add((Input.GetKeyDown(KeyCode.Escape), Input.GetKey(KeyCode.Escape), Input.GetKeyUp(KeyCode.Escape)));
        }

        // Keys are fed before the tick, and the static Input reads after it show what that one
        // frame saw.
        world.Input.FeedKeyDown(KeyCode.Escape);
        Frame();
        world.Input.FeedKeyDown(KeyCode.Escape); // key repeat while held
        Frame();
        world.Input.FeedKeyUp(KeyCode.Escape);
        Frame();
        // Press and release land in the same frame: Down and Up are both true although Held is
        // already false.
        world.Input.FeedKeyDown(KeyCode.Escape);
        world.Input.FeedKeyUp(KeyCode.Escape); // a tap within one frame still counts
        Frame();

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (true, false, true)], seen);
    }

    /// <summary>
    /// Builds a silent 16-bit PCM clip, a 44-byte header followed by zero samples. Wav(22050, 2, 1)
    /// has 22050 * 2 * 2 = 88200 data bytes, which is exactly one second.
    /// </summary>
    private static byte[] Wav(int sampleRate, int channels, int seconds)
    {
        var byteRate = sampleRate * channels * 2;
        var data = byteRate * seconds;
        var wav = new byte[44 + data];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out its own tag and size field, eight bytes, hence 44 - 8 = 36 plus
        // the samples.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), byteRate);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), data);
        return wav;
    }

    [Fact]
    public void Silent_device_plays_a_clip_for_its_duration_and_loops_until_stopped()
    {
        var world = new World();
        var clip = new AudioClip("hit", Wav(22050, 2, 1));
        Assert.Equal(1f, clip.Duration, 4);
        var effect = new GameObject("sound").AddComponent<AudioSource>();
        effect.Clip = clip;
        effect.Play();
        // 59 ticks are about 0.983 s, just short of the clip's second; the 60th reaches it and
        // ends playback.
        for (var i = 0; i < 59; i++) world.Tick(Step);
        Assert.True(effect.IsPlaying);
        world.Tick(Step);
        Assert.False(effect.IsPlaying);

        effect.Loop = true;
        effect.Play();
        // 120 ticks are two clip lengths, so a source that ignored Loop would have stopped by now.
        for (var i = 0; i < 120; i++) world.Tick(Step);
        Assert.True(effect.IsPlaying);
        effect.Stop();
        Assert.False(effect.IsPlaying);

        Assert.Throws<InvalidDataException>(() => new AudioClip("bad", [1, 2, 3]));
    }

    [Theory]
    [InlineData(AudioMixer.MusicVolume, 0f, 1f)]
    [InlineData(AudioMixer.MusicVolume, -20f, 0.1f)]
    [InlineData(AudioMixer.EffectVolume, -80f, 0f)]
    public void Mixer_groups_follow_their_decibel_parameters(string parameter, float decibels, float gain)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat(parameter, decibels));
        var group = parameter == AudioMixer.MusicVolume ? mixer.Music : mixer.Effect;
        // Gain is 10^(dB / 20), so -20 gives 0.1. At -80 that formula gives 0.0001, which four
        // decimals still tell from 0, so the bottom value has to be real silence.
        Assert.Equal(gain, group.Gain, 4);
        Assert.False(mixer.SetFloat("master_vol", 0f));
    }
}
