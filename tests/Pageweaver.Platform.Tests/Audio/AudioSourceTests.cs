/*
 * Checks AudioSource without real sound output: time moves when the host or world steps, and a
 * playing source's position moves with it. The tests cover play, loop, stop, pause and seeking,
 * what ends a pause, and which device the voices come from. A world's first step has a delta of
 * zero, so tests either spend one step before Play or count one step less. The last test checks
 * that a clip made from samples can be encoded and decoded again.
 */
using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Audio;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.TestSupport;
using Xunit;

namespace Pageweaver.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Needs a host to exist already, since the scene object is made without naming a world.
    /// </summary>
    private static AudioSource Source(float clipSeconds)
    {
        var source = new SceneObject("Canvas").AddComponent<AudioSource>();
        source.Clip = AudioClip.Decode("page", TestWav.Silence(clipSeconds));
        return source;
    }

    [Fact]
    public void The_null_devices_play_position_follows_game_time_and_stops_at_the_end()
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        var source = Source(1f);
        // Uses up the first step, which has a delta of zero, so that each step after Play counts
        // for 0.25 s.
        host.Step();

        source.Play();
        host.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 4);
        host.Step(2);
        Assert.Equal(0.75f, source.Time, 4);
        // The fourth quarter second reaches the clip's end, so playing stops and the position goes
        // back to 0 instead of resting at 1.
        host.Step();

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_position_set_before_play_is_where_playing_starts()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var source = Source(2f);

        source.Time = 1.5f;
        source.Play();
        // No step was taken before Play, so the first of the three adds nothing: 1.5 + 2 * 0.1 =
        // 1.7.
        host.Step(3);
        Assert.Equal(1.7f, source.Time, 4);
        // Set while playing, so the next step goes on from here to 0.3.
        source.Time = 0.2f;
        host.Step();

        Assert.Equal(0.3f, source.Time, 4);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_position_outside_the_clip_is_clamped_with_a_warning()
    {
        using var host = new HeadlessHost();
        var source = Source(1f);

        source.Time = 3f;

        // The clip's own length is an allowed position, so 3 becomes 1 and not 0.
        Assert.Equal(1f, source.Time);
        Assert.Equal(["The play position 3 s lies outside the clip \"page\" (1 s); it is clamped."], host.LogSink.At(LogLevel.Warning));
    }

    [Fact]
    public void A_looping_clip_starts_over_and_a_source_without_clip_plays_nothing()
    {
        using var host = new HeadlessHost(fixedDelta: 0.4f);
        var looping = Source(1f);
        looping.Loop = true;
        var silent = new SceneObject("word").AddComponent<AudioSource>();
        host.Step();

        looping.Play();
        silent.Play();
        // Three steps of 0.4 s make 1.2 s, so the loop carries the 0.2 s beyond the end into the
        // next round.
        host.Step(3);

        Assert.True(looping.IsPlaying);
        Assert.Equal(0.2f, looping.Time, 4);
        Assert.False(silent.IsPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it()
    {
        using var host = new HeadlessHost();
        var source = Source(5f);
        source.Play();

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        // Played again so that destroying the object meets a source that is playing.
        source.Play();
        host.World.DestroyImmediate(source.SceneObject);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_hosts_device_is_the_one_sources_play_on()
    {
        var device = new CountingDevice();
        // Built without HeadlessHost, so that the test can hand in its own device.
        using var world = new World(new WorldOptions { Paths = new EnginePaths("/tmp", "/tmp", "/tmp"), AudioDevice = device });
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = AudioClip.Decode("c", TestWav.Silence(1f));

        source.Play();
        world.Step(0.5);

        // One playing source asks the device for one voice.
        Assert.Equal(1, device.Voices);
        // The step asks for 0.5 s, but the first step of a world passes a delta of 0 to the
        // device.
        Assert.Equal([0f], device.Deltas);
    }

    /// <summary>
    /// Counts the voices asked for and records each delta; the voices themselves come from a null
    /// device, whose Update is not called from here.
    /// </summary>
    private sealed class CountingDevice : IAudioDevice
    {
        private readonly NullAudioDevice inner = new();

        public int Voices { get; private set; }

        public List<float> Deltas { get; } = [];

        public IAudioVoice CreateVoice()
        {
            Voices++;
            return inner.CreateVoice();
        }

        public void Update(float deltaTime) => Deltas.Add(deltaTime);
    }

    [Fact]
    public void A_pause_holds_the_position_and_un_pause_plays_on_from_it()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var source = Source(3f);
        host.Step();
        source.Time = 0.5f;
        source.Play();
        host.Step(4);
        Assert.Equal(0.9f, source.Time, 4);

        source.Pause();
        // Two seconds of game time pass, which must not move the paused position.
        host.Step(20);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.9f, source.Time, 4);
        source.UnPause();
        // Goes on from the held position: 0.9 + 3 * 0.1 = 1.2.
        host.Step(3);

        Assert.True(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(1.2f, source.Time, 4);
    }

    [Fact]
    public void A_stop_ends_the_pause_and_un_pause_then_plays_nothing()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var source = Source(3f);
        source.Play();
        host.Step(5);
        source.Pause();

        source.Stop();
        // Stop has already cleared the pause, so there is nothing to resume and the position stays
        // at 0 through the next step.
        source.UnPause();
        host.Step();

        Assert.False(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_position_set_while_paused_is_where_un_pause_goes_on()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var source = Source(3f);
        source.Play();
        host.Step(5);
        source.Pause();

        // A paused source takes the new position at once, and resuming starts from it: 2 + 0.1 =
        // 2.1.
        source.Time = 2f;
        source.UnPause();
        host.Step();

        Assert.Equal(2.1f, source.Time, 4);
    }

    [Fact]
    public void Changing_the_clip_ends_the_pause()
    {
        using var host = new HeadlessHost(fixedDelta: 0.1f);
        var source = Source(3f);
        source.Play();
        host.Step(5);
        source.Pause();

        // The held position belongs to the old clip, so a new clip clears the pause and starts
        // from 0.
        source.Clip = AudioClip.Decode("next", TestWav.Silence(2f));

        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_clip_made_from_samples_keeps_them_and_is_stored_as_a_wav_file_of_the_same_sound()
    {
        // One second of a 440 Hz tone at half volume: 16000 samples at 16000 Hz.
        var samples = Enumerable.Range(0, 16000).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 16000f)).ToArray();

        var clip = AudioClip.FromSamples("stretched", samples, 1, 16000);
        var decoded = AudioClip.Decode("again", clip.EncodedData.ToArray());

        // The clip holds the caller's array itself, so writing to that array later would change
        // the clip's samples.
        Assert.Same(samples, clip.GetSamples());
        Assert.Equal(1f, clip.Length, 4);
        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Equal(16000, decoded.Samples);
        Assert.Equal(16000, decoded.Frequency);
        var again = decoded.GetSamples();
        // Storing in 16 bits rounds each sample, so the largest difference may be one step of
        // about 0.00003, not zero.
        Assert.InRange(Enumerable.Range(0, samples.Length).Max(i => Math.Abs(samples[i] - again[i])), 0f, 1f / 32767f);
    }
}
