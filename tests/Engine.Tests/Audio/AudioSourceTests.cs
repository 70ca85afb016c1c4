/*
 * Tests how an AudioSource starts, times and stops its clip, and how WavReader turns wave bytes
 * into samples. The playback tests build a HeadlessHost first, because its steps move the clock
 * that ends a play. PlayCount and PlayedClips show what the source recorded, while DeviceLog shows
 * what reached the output. Wave builds small files in memory for the reader test, which needs no
 * host.
 */
using System.Buffers.Binary;
using Engine;
using Engine.Hosting;
using Engine.Tests.Templates;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void A_play_is_recorded_and_lasts_the_clip_length_in_unscaled_time()
    {
        using var host = new HeadlessHost(0.1f);
        // With the time scale at zero a scaled clock would stand still, so the play can end below
        // only if it is timed in unscaled time.
        Time.TimeScale = 0f;
        var click = new AudioClip("click", 0.25f);
        var source = new SceneObject("s").AddComponent<AudioSource>();
        Assert.False(source.IsPlaying);
        source.Clip = click;
        source.Play();
        Assert.True(source.IsPlaying);
        // Two steps of 0.1 make 0.2, short of the clip's 0.25; the third makes 0.3 and ends the
        // play.
        host.Step(2);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
        // Stopping a play at once doesn't take it back out of the record.
        Assert.Equal(2, source.PlayCount);
        Assert.Equal(new[] { click, click }, source.PlayedClips);
    }

    [Fact]
    public void Play_on_awake_plays_at_every_enable_and_a_loop_keeps_playing()
    {
        using var host = new HeadlessHost(0.1f);
        var so = new SceneObject("s");
        // The object is inactive while the component is added, so the clip and the loop flag are
        // in place before the first enable.
        so.SetActive(false);
        var source = so.AddComponent<AudioSource>();
        source.Clip = new AudioClip("bgm", 0.1f);
        source.Loop = true;
        so.SetActive(true);
        // Five steps of 0.1 cover several laps of the 0.1 clip, yet the count below is 2, one per
        // enable: laps are not counted.
        host.Step(5);
        Assert.True(source.IsPlaying);
        so.SetActive(false);
        Assert.False(source.IsPlaying);
        so.SetActive(true);
        Assert.Equal(2, source.PlayCount);

        var quiet = new SceneObject("q").AddComponent<AudioSource>();
        // Enabling plays by default, so this must be cleared before the off and on toggle that
        // would otherwise start the clip.
        quiet.PlayOnAwake = false;
        quiet.Clip = source.Clip;
        quiet.Enabled = false;
        quiet.Enabled = true;
        Assert.Equal(0, quiet.PlayCount);
    }

    [Fact]
    public void Playing_without_a_clip_plays_nothing_and_volume_stays_in_range()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.PlayCount);
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);
    }

    /// <summary>
    /// Stands in for a sound device and writes calls down in order, so a test can compare the whole
    /// sequence, including the volume passed at the start.
    /// </summary>
    private sealed class DeviceLog : IAudioOutput
    {
        public readonly List<string> Calls = new();
        public void Play(AudioSource source, AudioClip clip, float volume) => Calls.Add($"play {source.SceneObject.Name} {clip.Name} {volume}");
        public void Stop(AudioSource source) => Calls.Add($"stop {source.SceneObject.Name}");
        public void Dispose() => Calls.Add("closed");
    }

    [Fact]
    public void Plays_and_stops_reach_the_host_device_and_a_host_without_one_says_so_once()
    {
        using var log = new LogCapture();
        using (var host = new HeadlessHost(0.1f))
        {
            var source = new SceneObject("s").AddComponent<AudioSource>();
            source.Clip = new AudioClip("click", 0.15f);
            source.Play();
            source.Play();
            // Two plays give one line, which names the first clip; both still count as plays.
            Assert.Equal(["audio: click and later plays are silent (no audio device on this host)"], log.Lines.Select(l => l.Text).Where(t => t.StartsWith("audio:", StringComparison.Ordinal)));
            Assert.Equal(2, source.PlayCount);

            var device = new DeviceLog();
            AudioOutput.Use(device);
            source.Volume = 0.5f;
            source.Play();
            // Steps of 0.1 pass the 0.15 length at the second one, and the source then tells the
            // device to stop.
            host.Step(3); // the clip's length ends the play
            source.Play();
            source.Enabled = false;
            Assert.Equal(["play s click 0.5", "stop s", "play s click 0.5", "stop s"], device.Calls);

            // A looping source starts its sound again at each lap, as one recorded play.
            device.Calls.Clear();
            source.Loop = true;
            // Without this, enabling the source on the next line would start a play of its own and
            // add to the calls and the count.
            source.PlayOnAwake = false;
            source.Enabled = true;
            source.Play();
            // 0.2 passes the 0.15 length once, giving one restart. The count goes from 4 to 5 for
            // the explicit Play alone.
            host.Step(2);
            Assert.Equal(["play s click 0.5", "play s click 0.5"], device.Calls);
            Assert.Equal(5, source.PlayCount);
        }
        // The device was set under the previous host; a new host starts with the silent output
        // again.
        using var next = new HeadlessHost();
        Assert.IsType<SilentAudioOutput>(AudioOutput.Current);
    }

    /// <summary>
    /// Lays out a 44-byte header followed by the data. The byte rate at offset 28 and the block
    /// align at 32 stay zero, so a reader that relied on them would fail these tests.
    /// </summary>
    private static byte[] Wave(int channels, int rate, int bits, byte[] data, int format = 1)
    {
        var bytes = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), (short)bits);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data.Length);
        data.CopyTo(bytes, 44);
        return bytes;
    }

    [Fact]
    public void Wave_files_read_into_samples_and_length()
    {
        // Little-endian 00 40 is 16384, and 16384 / 32768 = 0.5. Four samples over two channels
        // are two frames, which last 0.5 at a rate of 4.
        var stereo16 = WavReader.Read(Wave(2, 4, 16, [0x00, 0x40, 0x00, 0xC0, 0xFF, 0x7F, 0x00, 0x80]), "s");
        Assert.Equal([0.5f, -0.5f, 32767 / 32768f, -1f], stereo16.Samples!);
        Assert.Equal((2, 4, 0.5f), (stereo16.Channels, stereo16.Frequency, stereo16.Length));
        // 8-bit samples are unsigned around 128: 192 gives (192 - 128) / 128 = 0.5. Three frames
        // at a rate of 2 last 1.5.
        var mono8 = WavReader.Read(Wave(1, 2, 8, [128, 192, 0]), "m");
        Assert.Equal([0f, 0.5f, -1f], mono8.Samples!);
        Assert.Equal(1.5f, mono8.Length);

        // In order: no RIFF header, a format other than 1, an unsupported bit depth, no channels,
        // and a file cut one byte short of its header.
        foreach (var bad in new[] { "not a wave"u8.ToArray(), Wave(1, 8000, 16, [0, 0], format: 3), Wave(1, 8000, 12, [0, 0]), Wave(0, 8000, 16, [0, 0]), Wave(1, 8000, 16, [0, 0])[..43] })
            Assert.Throws<InvalidDataException>(() => WavReader.Read(bad, "bad"));
    }
}
