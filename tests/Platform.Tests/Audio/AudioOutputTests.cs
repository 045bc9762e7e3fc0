/*
 * Checks three destinations for mixed sound: none at all, a WAV file and memory. The first two
 * tests start a HeadlessPlayer, whose 0.02 s frames drive the static AudioEngine; the file output
 * is opened after that start, in place of the default one. The memory test needs no engine, as it
 * writes interleaved stereo straight into the output and reads it back.
 */
using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

public class AudioOutputTests
{
    [Fact]
    public void Without_a_device_sources_still_advance_with_the_frame_clock()
    {
        using var player = HeadlessPlayer.Start(0.02f);
        Assert.IsType<NullAudioOutput>(AudioEngine.Output);
        var so = new SceneObject("s");
        var s = so.AddComponent<AudioSource>();
        // The clip lasts 12000 frames, or 0.25 s. Five player frames make 0.1 s, so it still
        // plays; fifteen make 0.3 s, so it has ended.
        s.Clip = AudioClip.Create("quiet", 48000 / 4, 1, 48000);
        s.Play();

        player.RunFrames(5);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.08f, 0.11f);
        player.RunFrames(10);
        Assert.False(s.IsPlaying);
        Assert.InRange(AudioEngine.MixedSeconds, 0.28, 0.31);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)] // 32-bit float, over a file already there
    public void Wav_file_output_writes_a_whole_file_when_closed(bool asFloat, bool fileThere)
    {
        var path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            if (fileThere) File.WriteAllText(path, "earlier");
            using var player = HeadlessPlayer.Start(0.02f);
            var output = new WavFileAudioOutput(path, 22050, asFloat);
            AudioEngine.Open(output);
            var so = new SceneObject("s");
            var s = so.AddComponent<AudioSource>();
            s.Clip = AudioClip.FromSamples("dc", Enumerable.Repeat(0.3f, 22050).ToArray(), 1, 22050);
            s.Play();
            player.RunFrames(10);
            // Until it is closed the file at the path is what was there before.
            if (fileThere) Assert.Equal("earlier", File.ReadAllText(path));
            else Assert.False(File.Exists(path));

            AudioEngine.Close();
            var bytes = File.ReadAllBytes(path);
            // Bytes 20 and 21 of the header hold the format tag: 1 is integer PCM, 3 is IEEE
            // float.
            Assert.Equal(asFloat ? 3 : 1, BitConverter.ToUInt16(bytes, 20));
            var clip = AudioClip.FromWav("out", bytes);
            Assert.Equal((2, 22050), (clip.Channels, clip.Frequency));
            // At 22050 Hz, 0.2 s is 4410 frames. With blocks of 512 that gives 8 full ones, 4096
            // frames, and the other 314 never reach the file.
            Assert.Equal(8 * AudioEngine.BlockFrames, clip.Samples); // 0.2 s in whole blocks
            Assert.Equal(44 + 8 * AudioEngine.BlockFrames * 2 * (asFloat ? 4 : 2), bytes.Length);
            var samples = new float[clip.Samples * 2];
            clip.GetData(samples);
            // A 16-bit step is about 3e-5, so PCM needs the wider tolerance.
            Assert.Equal(0.3f, samples[^1], asFloat ? 1e-6f : 1e-4f);
            Assert.False(File.Exists(path + ".tmp"));

            // Closed, it takes nothing more and a second close changes nothing.
            output.Write(new float[2 * AudioEngine.BlockFrames]);
            output.Dispose();
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }
        finally
        {
            // The player is disposed on leaving the try block, before this runs. File.Delete
            // accepts a missing file, so a failure before the close is not hidden by a second one.
            File.Delete(path);
        }
    }

    [Fact]
    public void Memory_output_keeps_every_block_and_reads_a_channel_from_a_frame_as_far_as_it_goes()
    {
        using var output = new MemoryAudioOutput(8000, initialSeconds: 1); // room for 8000 frames at first
        var written = 0;
        foreach (var frames in new[] { 5000, 20000, 5000 }) // the second more than doubles what it holds
        {
            var samples = new float[2 * frames];
            for (var i = 0; i < frames; i++)
            {
                // Left carries the running frame number and right its negative, so a lost,
                // repeated or swapped frame shows up as a wrong value.
                samples[2 * i] = (written + i) / 16000f;
                samples[2 * i + 1] = -(written + i) / 16000f;
            }
            output.Write(samples);
            written += frames;
        }

        Assert.Equal(30000, output.Frames);
        // Ten frames are asked for but only two are left, so two come back. In the next check a
        // start of -5 counts as 0 and the count stays 3.
        Assert.Equal(new[] { -29998 / 16000f, -29999 / 16000f }, output.Channel(1, 29998, 10));
        Assert.Equal(new[] { 0f, 1 / 16000f, 2 / 16000f }, output.Channel(0, -5, 3));
        Assert.Equal(new[] { 7000 / 16000f }, output.Channel(0, 7000, 1));
        Assert.Empty(output.Channel(0, 40000));

        var wav = WavCodec.Decode(output.ToWav());
        Assert.Equal((2, 8000, 30000), (wav.Channels, wav.Frequency, wav.Frames));
        // The samples reach 29999 / 16000, about 1.87, so exact equality holds only if the WAV
        // stores values beyond full scale unclipped.
        Assert.Equal(output.ToArray(), wav.Samples);
        Assert.Equal(-12345 / 16000f, output.ToArray()[2 * 12345 + 1]);

        output.Clear();
        Assert.Equal(0, output.Frames);
        Assert.Empty(output.ToArray());
    }
}
